using System.Numerics;
using BRG;
using Engine;

namespace BrgBake;

/// <summary>
/// Scatters instances over a square on the ground (y = 0) from a seed: the groups share the count as evenly as
/// possible, each instance turned about the vertical axis at random and scaled between the two scale limits.
/// </summary>
public static class InstanceScatter
{
    public static BRG_Data Bake(string name, IReadOnlyList<ScatterGroup> groups, int count, float areaSize, int seed,
        float minScale = 0.6f, float maxScale = 1.4f)
    {
        if (groups.Count == 0) throw new ArgumentException("at least one mesh and material group is needed", nameof(groups));
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var random = new PseudoRandom(seed);
        float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

        var counts = new int[groups.Count];
        for (int g = 0; g < groups.Count; g++) counts[g] = count / groups.Count + (g < count % groups.Count ? 1 : 0);
        var positions = new Vector3[count];
        var scales = new Vector3[count];
        var rotations = new Quaternion[count];
        float half = areaSize * 0.5f;
        for (int i = 0; i < count; i++)
        {
            positions[i] = new Vector3(Range(-half, half), 0f, Range(-half, half));
            rotations[i] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Range(0f, MathF.Tau));
            float size = Range(minScale, maxScale);
            scales[i] = new Vector3(size, size * Range(0.8f, 1.6f), size);
        }

        return new BRG_Data
        {
            Name = name,
            serializedData = new BRG_Data.SerializedData
            {
                meshes = groups.Select(g => g.Mesh).ToArray(),
                materials = groups.Select(g => g.Material).ToArray(),
                prefabs = new SceneObject?[groups.Count],
                instanceCounts = counts,
                positions = positions,
                scales = scales,
                rotations = rotations,
            },
            totalInstanceCount = count,
        };
    }
}
