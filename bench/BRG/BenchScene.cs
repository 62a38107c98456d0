using System.Numerics;
using BRG;
using Engine;
using Engine.Rendering;

namespace Bench.BRG;

/// <summary>Meshes, materials, camera and scattered instance data for the benchmarks.</summary>
static class BenchScene
{
    public static Mesh MakeMesh(string name) => new() { Name = name };

    public static Material MakeMaterial(string name) => new(Shader.Find("BRG/InstancedLit")!) { Name = name };

    /// <summary>A camera high above the field's centre looking down, seeing about half of it.</summary>
    public static Camera MakeCamera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        Camera.Main = camera;
        camera.WorldToCameraMatrix = Matrix4x4.CreateLookAt(new Vector3(0, 500, 0), Vector3.Zero, Vector3.UnitZ);
        camera.ProjectionMatrix = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2, 2f, 0.3f, 2000f);
        return camera;
    }

    /// <summary>Equal groups of every pair, scattered over a square of the given half size in random order.</summary>
    public static BRG_Data Scatter(Random random, Mesh[] meshes, Material[] materials, int count, float halfSize)
    {
        int perGroup = count / meshes.Length;
        int total = perGroup * meshes.Length;
        var data = new BRG_Data
        {
            Name = "bench data",
            serializedData = new BRG_Data.SerializedData
            {
                meshes = meshes,
                materials = materials,
                prefabs = new SceneObject?[meshes.Length],
                instanceCounts = Enumerable.Repeat(perGroup, meshes.Length).ToArray(),
                positions = Enumerable.Range(0, total).Select(_ => new Vector3(Next(random, halfSize), 0f, Next(random, halfSize))).ToArray(),
                scales = Enumerable.Repeat(Vector3.One, total).ToArray(),
                rotations = Enumerable.Repeat(Quaternion.Identity, total).ToArray(),
            },
        };
        data.BuildRuntimeData();
        return data;
    }

    static float Next(Random random, float halfSize) => (float)(random.NextDouble() * 2 - 1) * halfSize;
}
