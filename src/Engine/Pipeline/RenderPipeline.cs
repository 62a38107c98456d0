/*
 * Drives a frame from Render, which rebuilds the renderer if the settings moved, fits the back
 * buffer to the window, sorts the cameras and hands them one by one to RenderCamera. That method
 * culls, has BuildRenderingData fill the struct that passes get by reference, and runs the passes'
 * steps around a single command buffer. The cull results, shader globals and fault records are
 * shared by the cameras, so one camera must finish before the next begins.
 */
using Engine.Device;
using Engine.Rendering;
using Engine.Volumes;

namespace Engine.Pipeline;

/// <summary>
/// Renders every enabled camera, in ascending depth, into its target texture or the back buffer that the window shows.
/// Builds its renderer (every feature's create step) at start and again when the settings change. Per camera: cull,
/// rendering data, the features' add-passes and set-up steps, then the passes in stage order through their steps.
/// A pass that throws is logged and the camera's frame goes on without it (see <see cref="PassFaults"/>).
/// </summary>
public sealed class RenderPipeline : IDisposable
{
    const string CameraSetupBuffer = "Camera Setup";
    const string PassStepsBuffer = "Render Pass Steps";

    readonly struct DepthOrder : IComparer<Camera>
    {
        public int Compare(Camera? a, Camera? b) => a!.Depth.CompareTo(b!.Depth);
    }

    readonly IGraphicsDevice _device;
    readonly RenderTargetPool _pool = new();
    readonly CullResults _cull = new();
    readonly CameraShaderGlobals _globals = new();
    readonly PassFaults _faults;
    readonly List<Camera> _cameras = [];
    readonly Dictionary<Camera, VolumeStack> _volumeStacks = [];
    RenderTexture? _backBuffer;
    int _settingsVersion = -1;
    int _rendererSettingsVersion = -1;
    RendererSettings? _builtFrom;

    public RenderPipeline(RenderPipelineSettings settings, IGraphicsDevice device)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _device = device ?? throw new ArgumentNullException(nameof(device));
        // The current device and the active pool are published before BuildRenderer, so a
        // feature's create step can use them; RenderTargetPool.GetTemporary throws while no pool
        // is active.
        SystemInfo.CurrentDevice = device;
        Context = new RenderContext(device, _pool);
        _faults = new PassFaults(_pool);
        RenderTargetPool.Active = _pool;
        Renderer = BuildRenderer();
    }

    public RenderPipelineSettings Settings { get; }

    public IGraphicsDevice Device => _device;

    public RenderContext Context { get; }

    /// <summary>The renderer built from the settings; built again when they change.</summary>
    public PipelineRenderer Renderer { get; private set; }

    /// <summary>How many times the renderer was built.</summary>
    public int RendererBuildCount { get; private set; }

    public RenderTargetPool TargetPool => _pool;

    /// <summary>The image of the cameras that draw to the window, made at the window's size.</summary>
    public RenderTexture BackBuffer => _backBuffer ?? throw new InvalidOperationException("the pipeline has rendered no frame yet");

    public FramebufferHandle BackBufferFramebuffer => BackBuffer.GetFramebuffer(_device);

    /// <summary>Renders every enabled camera in ascending depth (equal depths in enabling order), then clears the frame's queued draws.</summary>
    public void Render()
    {
        // Per-frame path: allocates nothing once every camera has its volume stack and the pools are warm.
        if (Settings.Version != _settingsVersion || Settings.Renderer != _builtFrom || Settings.Renderer.Version != _rendererSettingsVersion)
        {
            // Disposal comes first because both renderers may be built from the same
            // RendererSettings, and so from the same feature objects.
            Renderer.Dispose();
            Renderer = BuildRenderer();
        }
        // Active is static, so another pipeline may have replaced it since this one's last frame.
        RenderTargetPool.Active = _pool;
        var (width, height) = _device.WindowSize;
        Screen.Width = width;
        Screen.Height = height;
        EnsureBackBuffer(width, height);

        _cameras.Clear();
        var all = Camera.AllCameras;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) _cameras.Add(all[i]);
        StableSort.Sort(_cameras, new DepthOrder());
        foreach (var camera in _cameras) RenderCamera(camera);

        // Cleared only after the last camera, since each camera picks its draws out of the same
        // queue.
        Graphics.ClearQueuedDraws();
        _pool.EndFrame();
        Context.ForgetStaleFramebuffers();
        ForgetRemovedCameras();
    }

    /// <summary>
    /// Goes over the active passes in four rounds: OnCameraSetup for each, Configure and Execute
    /// pass by pass, then OnCameraCleanup for each, then OnFinishCameraStackRendering for each.
    /// </summary>
    void RenderCamera(Camera camera)
    {
        // Culling comes first because BuildRenderingData reads the main light and visible lights
        // from _cull.
        _cull.Cull(camera);
        var data = BuildRenderingData(camera);
        Renderer.SetupCamera(ref data);
        var target = camera.TargetTexture.IsAlive() ? camera.TargetTexture! : _backBuffer!;
        Context.BeginCamera(camera, _cull, target);
        // The count is filled in only here, so SetupCamera ran without it, while the passes' steps
        // see it.
        data.LightData.AdditionalLightsCount = _globals.Set(camera, data.LightData);

        var cmd = CommandBufferPool.Get(CameraSetupBuffer);
        var descriptor = data.CameraData.CameraTargetDescriptor;
        cmd.GetTemporaryRT(PipelineRenderer.CameraColorTextureId, descriptor);
        cmd.GetTemporaryRT(PipelineRenderer.CameraDepthTextureId, new RenderTextureDescriptor(descriptor.Width, descriptor.Height, RenderTextureFormat.Depth, 24), FilterMode.Point);
        // The final copy covers the whole target, so a camera that keeps earlier colour or draws into part of the
        // target starts from a copy of it.
        var viewport = camera.PixelRect;
        var (targetWidth, targetHeight) = camera.TargetSize;
        // A camera over the right half of a 1920 by 1080 target has X = 960, so it is partial and
        // the earlier image is copied in first.
        bool partial = viewport.X > 0 || viewport.Y > 0 || viewport.Width < targetWidth || viewport.Height < targetHeight;
        if (partial || camera.ClearFlags is CameraClearFlags.Depth or CameraClearFlags.Nothing)
            cmd.Blit(RenderTargetIdentifier.CameraTarget, data.CameraData.ColorTarget);
        // Bound after the copy, so that the clear below acts on the camera's own targets whatever
        // the blit left bound.
        cmd.SetRenderTarget(data.CameraData.ColorTarget, data.CameraData.DepthTarget);
        cmd.SetViewport(viewport);
        // Depth clears depth alone, so the colour copied in above survives; Skybox clears colour
        // as well.
        var clear = camera.ClearFlags switch
        {
            CameraClearFlags.Skybox or CameraClearFlags.SolidColor => ClearFlags.All,
            CameraClearFlags.Depth => ClearFlags.Depth,
            _ => ClearFlags.None,
        };
        if (clear != ClearFlags.None) cmd.ClearRenderTarget(clear, camera.BackgroundColor);
        // Executed before the passes' steps, so the camera's targets exist and are cleared by
        // then; the emptied buffer is reused for the steps.
        Context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        cmd.Name = PassStepsBuffer;

        var passes = Renderer.ActivePasses;
        _faults.BeginCamera(passes.Count);
        for (int i = 0; i < passes.Count; i++)
        {
            var mark = _faults.Begin(cmd);
            try { passes[i].OnCameraSetup(cmd, ref data); }
            catch (Exception e) when (e is not OutOfMemoryException) { Fail(i, nameof(RenderPass.OnCameraSetup), e, cmd, mark, camera); }
        }
        // The set-up commands run before the first Configure, so a pass can rely on targets that a
        // later pass requested in its set-up.
        Context.ExecuteCommandBuffer(cmd);
        cmd.Clear();
        for (int i = 0; i < passes.Count; i++)
        {
            // A pass whose set-up threw is neither configured nor executed, but its clean-up steps
            // still run.
            if (_faults.HasFailed(i)) continue;
            var pass = passes[i];
            var mark = _faults.Begin(cmd);
            var step = nameof(RenderPass.Configure);
            try
            {
                // The reset precedes Configure, so a pass that sets no target there counts as
                // having none and draws to the camera's.
                pass.ResetTarget();
                pass.Configure(cmd, descriptor);
                // A pass without its own target gets the camera's colour, depth and viewport, with
                // no clear. One with its own target gets its own clear flags, and no viewport is
                // set here.
                if (pass.ColorAttachment.IsNone)
                {
                    cmd.SetRenderTarget(data.CameraData.ColorTarget, data.CameraData.DepthTarget);
                    cmd.SetViewport(viewport);
                }
                else cmd.SetRenderTarget(pass.ColorAttachment, pass.DepthAttachment, pass.ClearFlags, pass.ClearColor);
                // The target must be bound before Execute runs, because the pass works through the
                // context and is not given this buffer.
                Context.ExecuteCommandBuffer(cmd);
                cmd.Clear();
                step = nameof(RenderPass.Execute);
                pass.Execute(Context, ref data);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { Fail(i, step, e, cmd, mark, camera); }
        }
        // The finish round starts only after the clean-up round is through. The static lambdas
        // capture nothing, so they add no allocation per frame.
        RunCleanupStep(nameof(RenderPass.OnCameraCleanup), static (pass, cmd) => pass.OnCameraCleanup(cmd), cmd, camera);
        RunCleanupStep(nameof(RenderPass.OnFinishCameraStackRendering), static (pass, cmd) => pass.OnFinishCameraStackRendering(cmd), cmd, camera);
        // Released last in the same buffer, so commands recorded by the clean-up steps can still
        // use the camera's targets.
        cmd.ReleaseTemporaryRT(PipelineRenderer.CameraColorTextureId);
        cmd.ReleaseTemporaryRT(PipelineRenderer.CameraDepthTextureId);
        Context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
        Context.EndCamera();
        _faults.EndCamera();
    }

    /// <summary>Runs a clean-up step of every pass, failed ones included, so that each can give back what it holds.</summary>
    void RunCleanupStep(string step, Action<RenderPass, CommandBuffer> call, CommandBuffer cmd, Camera camera)
    {
        var passes = Renderer.ActivePasses;
        for (int i = 0; i < passes.Count; i++)
        {
            var mark = _faults.Begin(cmd);
            try { call(passes[i], cmd); }
            catch (Exception e) when (e is not OutOfMemoryException) { Fail(i, step, e, cmd, mark, camera); }
        }
    }

    void Fail(int pass, string step, Exception exception, CommandBuffer cmd, PassFaults.Mark mark, Camera camera) =>
        _faults.Fail(pass, step, exception, cmd, mark, Renderer, camera);

    RenderingData BuildRenderingData(Camera camera)
    {
        bool hdr = Settings.SupportsHdr && camera.AllowHdr;
        var (targetWidth, targetHeight) = camera.TargetSize;
        // A size of zero is raised to 1. Depth bits are 0 because the camera's depth lives in a
        // separate temporary target of the same size.
        var descriptor = new RenderTextureDescriptor(Math.Max(1, targetWidth), Math.Max(1, targetHeight),
            hdr ? RenderTextureFormat.ARGBHalf : RenderTextureFormat.ARGB32, 0);
        // A camera gets its volume stack on its first frame and keeps it; later frames only update
        // it.
        if (!_volumeStacks.TryGetValue(camera, out var stack))
            _volumeStacks[camera] = stack = VolumeManager.Instance.CreateStack();
        VolumeManager.Instance.Update(stack, camera.Transform.Position, camera.VolumeLayerMask);
        // The shadow distance is cut at the far plane: a setting of 50 with a far plane of 30
        // gives 30, in both the camera and the shadow data.
        return new RenderingData
        {
            CameraData = new CameraData
            {
                Camera = camera,
                CameraTargetDescriptor = descriptor,
                IsHdrEnabled = hdr,
                PostProcessEnabled = camera.RenderPostProcessing,
                ColorTarget = Renderer.CameraColorTarget,
                DepthTarget = Renderer.CameraDepthTarget,
                Renderer = Renderer,
                MaxShadowDistance = MathF.Min(Settings.MaxShadowDistance, camera.FarClipPlane),
                VolumeStack = stack,
            },
            LightData = new LightData
            {
                MainLightIndex = _cull.FindMainLight(),
                VisibleLights = _cull.VisibleLights,
            },
            ShadowData = new ShadowData
            {
                SupportsMainLightShadows = Settings.SupportsMainLightShadows,
                MainLightShadowmapWidth = Settings.MainLightShadowmapWidth,
                MainLightShadowmapHeight = Settings.MainLightShadowmapHeight,
                MainLightShadowCascadesCount = Settings.ShadowCascadeCount,
                MainLightShadowCascadesSplit = Settings.CascadeSplits,
                MainLightShadowCascadeBorder = Settings.CascadeBorder,
                SupportsSoftShadows = Settings.SupportsSoftShadows,
                MaxShadowDistance = MathF.Min(Settings.MaxShadowDistance, camera.FarClipPlane),
            },
            CullResults = _cull,
        };
    }

    /// <summary>
    /// The versions are noted before the renderer is constructed, so a settings change made while
    /// features are being created still differs at the next Render and causes another build.
    /// </summary>
    PipelineRenderer BuildRenderer()
    {
        _settingsVersion = Settings.Version;
        _builtFrom = Settings.Renderer;
        _rendererSettingsVersion = _builtFrom.Version;
        RendererBuildCount++;
        return new PipelineRenderer(_builtFrom);
    }

    void EnsureBackBuffer(int width, int height)
    {
        if (_backBuffer is not null && _backBuffer.Width == width && _backBuffer.Height == height) return;
        if (_backBuffer is not null) EngineObject.DestroyImmediate(_backBuffer);
        _backBuffer = new RenderTexture(new RenderTextureDescriptor(Math.Max(1, width), Math.Max(1, height)), "Back Buffer");
    }

    void ForgetRemovedCameras()
    {
        // Each camera rendered this frame has a stack, so a higher stack count means some belong
        // to disabled or destroyed cameras. Only those of destroyed cameras are dropped.
        if (_volumeStacks.Count <= _cameras.Count) return;
        foreach (var camera in _volumeStacks.Keys)
            if (!camera.IsAlive()) _volumeStacks.Remove(camera);
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Context.Dispose();
        _pool.Dispose();
        // Another pipeline's pool may be active by now, and that one stays in place.
        if (RenderTargetPool.Active == _pool) RenderTargetPool.Active = null;
        if (_backBuffer is not null) EngineObject.DestroyImmediate(_backBuffer);
        _backBuffer = null;
    }
}
