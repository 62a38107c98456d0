using Engine;
using Engine.Serialization;

namespace BRG;

/// <summary>
/// Baked instance data: groups of one mesh and one material with their instances, stored as parallel
/// arrays and expanded at run time into <see cref="RenderData"/> and <see cref="InstanceData"/> records.
/// </summary>
public sealed partial class BRG_Data : DataAsset, IStoredDataCheck
{
    [NonSerialized] public RenderData[]? renderDataArray;
    [NonSerialized] public InstanceData[]? instanceDataArray;
    public int totalInstanceCount;
    public SerializedData serializedData;

    /// <summary>
    /// Rebuilds the total and both run-time arrays from <see cref="serializedData"/>. Stops with an
    /// <see cref="InvalidDataException"/> at the first value it cannot read; what was assigned before stays.
    /// </summary>
    public void BuildRuntimeData()
    {
        var data = serializedData;
        totalInstanceCount = 0;
        var counts = Required(data.instanceCounts, nameof(SerializedData.instanceCounts));
        totalInstanceCount = (int)SumOfCounts(counts, (i, detail) => Invalid($"{nameof(SerializedData.instanceCounts)}[{i}] {detail}"));

        var meshes = Required(data.meshes, nameof(SerializedData.meshes));
        renderDataArray = new RenderData[meshes.Length];
        int startIndex = 0;
        for (int i = 0; i < meshes.Length; i++)
        {
            var material = Read(Required(data.materials, nameof(SerializedData.materials)), i, nameof(SerializedData.materials));
            int count = Read(counts, i, nameof(SerializedData.instanceCounts));
            renderDataArray[i] = new RenderData
            {
                mesh = meshes[i],
                material = material,
                instanceCount = count,
                startIndex = startIndex,
            };
            startIndex += count;
        }

        if (totalInstanceCount == 0)
        {
            instanceDataArray = [];
            return;
        }
        var positions = Required(data.positions, nameof(SerializedData.positions));
        var scales = Required(data.scales, nameof(SerializedData.scales));
        var rotations = Required(data.rotations, nameof(SerializedData.rotations));
        // Found before the array is made, which a count beyond the stored instances would make for nothing.
        int readable = Math.Min(positions.Length, Math.Min(scales.Length, rotations.Length));
        if (readable < totalInstanceCount)
        {
            Read(positions, readable, nameof(SerializedData.positions));
            Read(scales, readable, nameof(SerializedData.scales));
            Read(rotations, readable, nameof(SerializedData.rotations));
        }
        instanceDataArray = new InstanceData[totalInstanceCount];
        for (int c = 0; c < instanceDataArray.Length; c++)
            instanceDataArray[c] = new InstanceData { position = positions[c], scale = scales[c], rotation = rotations[c] };
    }

    /// <summary>The sum of the group counts; <paramref name="fault"/> makes the error of a count that is negative or overflows the sum.</summary>
    static long SumOfCounts(int[] counts, Func<int, string, Exception> fault)
    {
        long total = 0;
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] < 0) throw fault(i, $"is {counts[i]}; a group holds 0 or more instances");
            total += counts[i];
            if (total > Array.MaxLength) throw fault(i, $"brings the instances to {total}, more than an array holds ({Array.MaxLength})");
        }
        return total;
    }

    T[] Required<T>(T[]? array, string field) => array ?? throw Invalid($"{field} is missing");

    T Read<T>(T[] array, int index, string field) =>
        (uint)index < (uint)array.Length ? array[index] : throw Invalid($"{field} has {array.Length} entries, entry {index} is needed");

    InvalidDataException Invalid(string detail)
    {
        var file = AssetLoader.PathOf(this) is { } path ? $" ({path})" : "";
        return new InvalidDataException($"BRG_Data '{Name}'{file}: serializedData.{detail}");
    }

    /// <summary>A loaded asset holds what the baking side keeps: one mesh, material and count per group, one entry per instance.</summary>
    void IStoredDataCheck.CheckStoredData(ReadContext context)
    {
        var stored = context.Member(nameof(serializedData));
        var meshes = serializedData.meshes ?? throw stored.Member(nameof(SerializedData.meshes)).Error("missing");
        var counts = serializedData.instanceCounts;
        RequireLength(serializedData.materials, meshes.Length, "one per mesh", stored.Member(nameof(SerializedData.materials)));
        RequireLength(counts, meshes.Length, "one per mesh", stored.Member(nameof(SerializedData.instanceCounts)));
        long total = SumOfCounts(counts!, (i, detail) => stored.Member(nameof(SerializedData.instanceCounts)).Element(i).Error(detail));
        RequireLength(serializedData.positions, total, "one per instance", stored.Member(nameof(SerializedData.positions)));
        RequireLength(serializedData.scales, total, "one per instance", stored.Member(nameof(SerializedData.scales)));
        RequireLength(serializedData.rotations, total, "one per instance", stored.Member(nameof(SerializedData.rotations)));
    }

    static void RequireLength(Array? array, long expected, string rule, ReadContext context)
    {
        if (array is null) throw context.Error($"missing; {expected} entries expected, {rule}");
        if (array.Length != expected) throw context.Error($"holds {array.Length} entries; {expected} expected, {rule}");
    }
}
