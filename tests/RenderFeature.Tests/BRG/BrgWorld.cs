/*
 * Gives the instanced renderer's tests a reset player loop, a log capture and small factories for
 * scene content. A test typically builds an asset with MakeData, passes it to MakeHandler and runs
 * Frame, then reads the queued draws, the argument buffers or the captured warnings and errors.
 * The player loop, the render manager and the draw queue are static, so tests built on this class
 * must not run side by side.
 */
using System.Numerics;
using BRG;
using Engine;
using Engine.Rendering;

namespace RenderFeature.Tests.BRG;

/// <summary>A fresh game with a log capture, and makers for meshes, materials, assets and handlers.</summary>
public class BrgWorld : IDisposable
{
    protected readonly CapturingLogSink Log;

    /// <summary>
    /// Runs before a derived constructor's body, so objects made there join the fresh loop. Field
    /// initializers of a derived class run earlier still, and an object made in one would precede
    /// the reset.
    /// </summary>
    protected BrgWorld()
    {
        PlayerLoop.Reset();
        Log = new CapturingLogSink();
    }

    public virtual void Dispose() => Log.Dispose();

    /// <summary>
    /// A single static shader serves all materials made here, so it outlives the reset between
    /// tests. Its vertex stage puts each vertex at the same point, so it is of no use for checking
    /// pixels.
    /// </summary>
    static readonly Shader TestShader = Shader.FromSource("""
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

    protected static Mesh MakeMesh(string name = "mesh")
    {
        var mesh = Mesh.CreatePrimitive(PrimitiveType.Cube);
        mesh.Name = name;
        return mesh;
    }

    protected static Material MakeMaterial(string name = "material") => new(TestShader) { Name = name };

    /// <summary>The main camera at <paramref name="position"/> looking along +Z.</summary>
    protected static Camera MakeMainCamera(Vector3 position = default, string name = "main camera")
    {
        var camera = MakeCamera(position, name);
        camera.IsMainCamera = true;
        return camera;
    }

    protected static Camera MakeCamera(Vector3 position, string name = "camera")
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>An expanded asset with one group per (mesh, material, count); instance c sits at (c, 0, 0), scale 1.</summary>
    protected static BRG_Data MakeData(params (Mesh? Mesh, Material? Material, int Count)[] groups)
    {
        // Instances are numbered through all groups, not per group: counts 2 and 3 give x = 0, 1
        // for the first group and 2, 3, 4 for the second.
        int total = groups.Sum(g => g.Count);
        var data = new BRG_Data
        {
            Name = "data",
            serializedData = new BRG_Data.SerializedData
            {
                meshes = groups.Select(g => g.Mesh).ToArray(),
                materials = groups.Select(g => g.Material).ToArray(),
                prefabs = new SceneObject?[groups.Length],
                instanceCounts = groups.Select(g => g.Count).ToArray(),
                positions = Enumerable.Range(0, total).Select(c => new Vector3(c, 0, 0)).ToArray(),
                scales = Enumerable.Repeat(Vector3.One, total).ToArray(),
                rotations = Enumerable.Repeat(Quaternion.Identity, total).ToArray(),
            },
        };
        // Expands the serialized arrays, so callers get an asset whose runtime arrays they can
        // edit directly. A test that needs an unexpanded asset has to construct BRG_Data itself.
        data.BuildRuntimeData();
        return data;
    }

    /// <summary>
    /// The component is attached first and gets its data and culling flag afterwards. No frame runs
    /// here, so a caller can still change the handler or its asset before the first one.
    /// </summary>
    protected static BRG_Handler MakeHandler(BRG_Data? data, string name = "handler", bool culling = false)
    {
        var handler = new SceneObject(name).AddComponent<BRG_Handler>();
        handler.brgData = data;
        handler.enableFrustumCulling = culling;
        return handler;
    }

    /// <summary>
    /// Only valid while a render manager exists; the null-forgiving mark silences the compiler but
    /// does not check.
    /// </summary>
    protected static BRG_RenderManager Manager => BRG_RenderManager.Instance!;

    protected IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    protected IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>
    /// The filter is lazy: the draws are read when the result is enumerated, not when this is
    /// called.
    /// </summary>
    protected static IEnumerable<IndirectDraw> DrawsOf(Mesh mesh) => Graphics.QueuedIndirectDraws.Where(d => d.Mesh == mesh);

    /// <summary>The five argument words of the entry's indirect-arguments buffer.</summary>
    protected static uint[] ArgsOf(int entry)
    {
        var args = new uint[5];
        Manager.ArgsBuffer(entry)!.GetData<uint>(args);
        return args;
    }

    protected static void Frame() => PlayerLoop.Current.RunFrame(1f / 60f);
}
