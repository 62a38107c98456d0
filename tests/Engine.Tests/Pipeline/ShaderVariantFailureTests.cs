/*
 * Renders whole frames with a material whose vertex shader cannot compile and checks what is lost
 * and what survives. The constructor sets up a scene with one injected blit pass, a camera and the
 * broken material; each test then puts that material on a cube, the skybox or the blit pass and
 * runs three frames. Results are read afterwards from the captured error log, the device's count
 * of refused programs, the recorded draws and the command log. The blit pass starts with the
 * scene's working material, so a test breaks just the draw it chooses.
 */
using System.Numerics;
using Engine.Device;
using Engine.Pipeline;
using Engine.Rendering;
using Engine.Tests.Shared;

namespace Engine.Tests.Pipeline;

/// <summary>A shader variant that fails to build is logged once, never built again, and only the draws that use it are lost.</summary>
[ExpectsFaults]
public sealed class ShaderVariantFailureTests : IDisposable
{
    const string BrokenSource = """
        shader Test/Broken
        queue Geometry
        pass Forward
        tags LightMode=LitForward
        keywords _GLOW
        [vertex]
        layout(location = 0) in vec3 position;
        #error 'worldx' undeclared
        void main() { gl_Position = vec4(position, 1.0); }
        [end]
        [fragment]
        out vec4 color;
        void main() { color = vec4(1.0); }
        [end]
        """;

    /// <summary>
    /// Compared as a whole string, so it has to match the shader name, pass name, keyword and
    /// #error line in BrokenSource; changing one of those means changing this text too.
    /// </summary>
    const string Logged = "shader 'Test/Broken' pass 'Forward' with keywords _GLOW failed to build; its draws are skipped: " +
        "ShaderCompilationException: Shader program 'Test/Broken/Forward [_GLOW]': the vertex shader failed to compile:\n#error 'worldx' undeclared";

    static readonly int s_tempId = Shader.PropertyToID("_BrokenBlitRT");

    /// <summary>Copies the camera colour into a temporary through the broken material, then back.</summary>
    sealed class BrokenBlitPass : RenderPass
    {
        public Material Material = null!;
        public int Executions;

        public BrokenBlitPass() => RenderPassEvent = RenderPassEvent.AfterRenderingOpaques;

        public override void Execute(RenderContext context, ref RenderingData data)
        {
            // Counted before anything is recorded, so three executions in three frames show that a
            // failed variant does not stop the pass from being run again.
            Executions++;
            var cmd = CommandBufferPool.Get("BrokenBlit");
            cmd.GetTemporaryRT(s_tempId, 16, 16);
            // This blit alone goes through Material. The copy back below has none, which is how
            // the command count in the full-screen test tells the two apart.
            cmd.Blit(data.CameraData.ColorTarget, s_tempId, Material, 0);
            cmd.Blit(s_tempId, data.CameraData.ColorTarget);
            cmd.ReleaseTemporaryRT(s_tempId);
            context.ExecuteCommandBuffer(cmd);
            // Goes back to the pool after the context has executed it, since a pooled buffer may
            // be handed out again.
            CommandBufferPool.Release(cmd);
        }
    }

    readonly CapturingLogSink _log = new();
    readonly OnePassFeature<BrokenBlitPass> _blit = new(new());
    readonly PipelineScene _scene;
    readonly Camera _camera;
    readonly Material _broken;

    public ShaderVariantFailureTests()
    {
        _scene = new PipelineScene(_blit);
        _camera = _scene.AddCamera("Main", Vector3.Zero);
        _broken = new Material(Shader.Find("Test/Broken") ?? Shader.FromSource(BrokenSource, "Test/Broken.shader")) { Name = "broken" };
        // The keyword selects the variant that the expected message names as _GLOW.
        _broken.EnableKeyword("_GLOW");
        _blit.Pass.Material = _scene.Material;
    }

    public void Dispose()
    {
        _scene.Dispose();
        _log.Dispose();
    }

    void Frames(int count)
    {
        for (int i = 0; i < count; i++) _scene.Frame();
    }

    [Fact]
    public void Objects_and_queued_draws_of_other_materials_still_draw_in_the_same_pass()
    {
        _scene.AddCube("Broken", new Vector3(0, 0, 5)).SharedMaterial = _broken;
        _scene.AddCube("Good", new Vector3(0, 0, 8));
        var mesh = Mesh.GetPrimitive(PrimitiveType.Cube);
        var args = new GraphicsBuffer(GraphicsBuffer.Target.IndirectArguments, 1, IndirectDrawArguments.Size);
        // Queues the indirect draw anew in every frame, between the update and the render. Its
        // 5000-unit bounds surround the camera at the origin.
        void Frame()
        {
            PlayerLoop.Current.RunFrame(1f / 60f);
            Graphics.DrawMeshInstancedIndirect(mesh, 0, _scene.Material, new Bounds(Vector3.Zero, new Vector3(5000)), args);
            _scene.Pipeline.Render();
        }

        for (int i = 0; i < 3; i++) Frame();

        Assert.Equal([Logged], _log.Messages(LogLevel.Error));
        Assert.Equal(1, _scene.Device.RefusedPrograms);
        // A draw without a renderer is the queued one. Three frames of one cube and one queued
        // draw give six entries, and a draw of the broken cube would show up as "Broken".
        var drawn = _scene.DrawsOf(_camera).Select(d => d.Renderer?.SceneObject.Name ?? "queued").ToList();
        Assert.Equal(["Good", "queued", "Good", "queued", "Good", "queued"], drawn);
        args.Release();
    }

    [Theory]
    [InlineData("skybox")]
    [InlineData("blit")]
    public void A_full_screen_draw_with_a_broken_variant_is_skipped_and_the_frame_goes_on(string where)
    {
        if (where == "skybox") RenderSettings.Skybox = _broken;
        else _blit.Pass.Material = _broken;
        _scene.AddCube("Good", new Vector3(0, 0, 8));

        Frames(3);

        Assert.Equal([Logged], _log.Messages(LogLevel.Error));
        Assert.Equal(1, _scene.Device.RefusedPrograms);
        Assert.Equal(3, _blit.Pass.Executions);
        Assert.Equal(3, _scene.DrawsOf(_camera).Count(d => d.Renderer?.SceneObject.Name == "Good"));
        // Six blits without a material over three frames make two per frame, and the pass's copy
        // back is one of them. It still runs after the skipped blit before it.
        Assert.Equal(6, _scene.Pipeline.Context.CommandLog.Count(c => c.Command.Kind == RenderCommandKind.Blit && c.Command.Material is null));
        // The temporary target is handed back even when the blit that should have filled it was
        // skipped.
        Assert.Equal(0, _scene.Pipeline.TargetPool.InUseCount);
    }
}
