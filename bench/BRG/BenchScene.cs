/*
 * Builds the scene and instance data that a culling benchmark runs on, with no files loaded from
 * disk. Scatter pairs meshes[i] with materials[i] and lays the instances out group after group in
 * flat arrays, then has the data derive its runtime form. The camera and the scatter belong
 * together: the share of instances in view follows from the camera's height and angle against the
 * half size the caller passes.
 */
using System.Numerics;
using BRG;
using Engine;
using Engine.Rendering;

namespace Bench.BRG;

/// <summary>Meshes, materials, camera and scattered instance data for the benchmarks.</summary>
static class BenchScene
{
    static readonly Shader BenchShader = Shader.FromSource("""
        shader BRG/Test
        pass Forward
        [vertex]
        void main() { gl_Position = vec4(0.0); }
        [end]
        [fragment]
        out vec4 color;
        void main() { color = vec4(1.0); }
        [end]
        """, "brg-test.shader");

    public static Mesh MakeMesh(string name)
    {
        var mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        mesh.Name = name;
        return mesh;
    }

    public static Material MakeMaterial(string name) => new(BenchShader) { Name = name };

    /// <summary>A camera high above the field's centre looking down, seeing about half of it.</summary>
    public static Camera MakeCamera()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.Transform.Position = new Vector3(0, 500, 0);
        // The view direction is straight down, so Z serves as up; UnitY would be parallel to the
        // view and leave the roll undefined.
        camera.Transform.Rotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        camera.FieldOfView = 90f;
        camera.FarClipPlane = 2000f;
        // On a 1280 x 720 target the height of about 0.889 gives 1280 x 640 pixels, an aspect of
        // 2. With 90 degrees taken vertically from height 500, the view covers 2000 x 1000 units
        // of ground, half of a field whose half size is 1000.
        camera.Rect = new RectF(0, 0, 1, 1280f / 720f / 2f);
        return camera;
    }

    /// <summary>Equal groups of every pair, scattered over a square of the given half size in random order.</summary>
    public static BRG_Data Scatter(Random random, Mesh[] meshes, Material[] materials, int count, float halfSize)
    {
        // Integer division drops the remainder: 10 instances over 4 meshes give 2 each and 8 in
        // total. An empty mesh array throws here.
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

    /// <summary>
    /// Maps a draw from 0 to 1 onto the range from -halfSize to halfSize: 0.75 with a half size of
    /// 1000 gives 500.
    /// </summary>
    static float Next(Random random, float halfSize) => (float)(random.NextDouble() * 2 - 1) * halfSize;
}
