using Engine;

namespace BRG;

/// <summary>
/// Baked instance data: groups of one mesh and one material with their instances, stored as parallel
/// arrays and expanded at run time into <see cref="RenderData"/> and <see cref="InstanceData"/> records.
/// </summary>
public sealed partial class BRG_Data : DataAsset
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
        foreach (var count in counts) totalInstanceCount += count;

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

        instanceDataArray = new InstanceData[totalInstanceCount];
        int first = 0;
        foreach (var count in counts)
        {
            for (int k = 0; k < count; k++)
            {
                int c = first + k;
                instanceDataArray[c] = new InstanceData
                {
                    position = Read(Required(data.positions, nameof(SerializedData.positions)), c, nameof(SerializedData.positions)),
                    scale = Read(Required(data.scales, nameof(SerializedData.scales)), c, nameof(SerializedData.scales)),
                    rotation = Read(Required(data.rotations, nameof(SerializedData.rotations)), c, nameof(SerializedData.rotations)),
                };
            }
            first += count;
        }
    }

    T[] Required<T>(T[]? array, string field) =>
        array ?? throw new InvalidDataException($"BRG_Data '{Name}': serializedData.{field} is missing");

    T Read<T>(T[] array, int index, string field) =>
        (uint)index < (uint)array.Length
            ? array[index]
            : throw new InvalidDataException($"BRG_Data '{Name}': serializedData.{field} has {array.Length} entries, entry {index} is needed");
}
