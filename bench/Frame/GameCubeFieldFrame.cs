/*
 * Draws the shared cube field through the game's own window, player loop and pipeline, set up to
 * match the raylib version in camera, light direction and base colour. The constructor builds
 * everything once, and RunFrame then repeats the same frame: update, render, present, and wait for
 * the GPU. The window comes first because the pipeline is built on its device, and Dispose goes
 * the opposite way.
 */
using System.Numerics;
using BRG;
using Engine;
using Engine.Host;
using Engine.Pipeline;
using Engine.Rendering;
using Game;

namespace Bench.Frame;

/// <summary>
/// The cube field through the game: one instance handler with frustum culling, drawn by the render manager with the
/// game's "BRG/InstancedLit" shader through the engine's pipeline (no render features), lit by a sun without shadows.
/// </summary>
sealed class GameCubeFieldFrame : IDisposable
{
    readonly GameWindow _window;
    readonly RenderPipeline _pipeline;

    public GameCubeFieldFrame()
    {
        PlayerLoop.Reset(playing: true);
        _window = new GameWindow(CubeField.Width, CubeField.Height, "Bench: game cube field");
        // Has to precede Shader.Find below, whose result is used without a null check.
        Shader.LoadDirectory(Path.Combine(SourceContent.Directory, "Shaders"));
        _pipeline = new RenderPipeline(new RenderPipelineSettings(), _window.Device);

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        camera.FieldOfView = CubeField.FieldOfView;
        camera.NearClipPlane = CubeField.NearClipPlane;
        camera.FarClipPlane = CubeField.FarClipPlane;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.Transform.Position = new Vector3(0f, CubeField.CameraHeight, 0f);
        camera.Transform.Rotation = QuaternionUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = QuaternionUtil.LookRotation(CubeField.LightDirection, Vector3.UnitZ);

        var field = CubeField.Scatter();
        // Times 255 this is about (153, 153, 140), the albedo the raylib frame uses.
        var material = new Material(Shader.Find("BRG/InstancedLit")!) { Color = new Color(0.6f, 0.6f, 0.55f, 1f) };
        var data = new BRG_Data
        {
            Name = "Cube field",
            serializedData = new BRG_Data.SerializedData
            {
                meshes = [Mesh.GetPrimitive(PrimitiveType.Cube)],
                materials = [material],
                prefabs = [null],
                instanceCounts = [CubeField.Count],
                positions = field.Positions,
                rotations = field.Rotations,
                scales = field.Scales,
            },
        };
        var handler = new SceneObject("Cube field").AddComponent<BRG_Handler>();
        handler.brgData = data;
        handler.enableFrustumCulling = true;
        // Called last, so that the handler initializes with the data and the culling flag set
        // above.
        handler.ForceReinitialize();
    }

    public void RunFrame()
    {
        _window.BeginFrame();
        // A fixed step of 1/60 s keeps the simulated time per frame independent of how long the
        // frame really takes.
        PlayerLoop.Current.RunFrame(1f / 60f);
        _pipeline.Render();
        _window.Present(_pipeline.BackBufferFramebuffer);
        _window.EndFrame();
        // GL calls may return before the GPU has run them; waiting here puts the drawing inside
        // the measured time.
        GlFinish.Wait();
    }

    public void Dispose()
    {
        // The player loop quits while the pipeline and the window still exist, and the window goes
        // last because it owns the device the pipeline was given.
        PlayerLoop.Current.Quit();
        _pipeline.Dispose();
        _window.Dispose();
    }
}
