/*
 * Replays recorded commands against the graphics device, one switch case per kind, and offers
 * immediate draws beside them. BeginCamera sets the camera and the texture that camera-target
 * identifiers resolve to, command buffers then run, and EndCamera hands leftover temporaries back
 * to the pool. Identifiers become textures only when their command runs, so a temporary has to be
 * allocated by an earlier command. Global values and keywords go into static Shader state and so
 * outlast the buffer and camera that set them. Framebuffers that join a colour texture with a
 * separate depth texture are cached across cameras and checked by generation.
 */
using System.Numerics;
using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// Runs recorded command buffers on the graphics device, in order, at once. Knows the camera being rendered, its targets,
/// and the temporary render targets allocated by identifier. With <see cref="LogsCommands"/> on it keeps every command it
/// ran and every object it drew, for tests.
/// </summary>
public sealed class RenderContext
{
    static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    static readonly int s_matrixV = Shader.PropertyToID("_MatrixV");
    static readonly int s_matrixP = Shader.PropertyToID("_MatrixP");
    static readonly int s_matrixVP = Shader.PropertyToID("_MatrixVP");
    static readonly int s_matrixInvVP = Shader.PropertyToID("_MatrixInvVP");

    readonly IGraphicsDevice _device;
    readonly RenderTargetPool _pool;
    readonly ShaderBinder _binder;
    readonly RendererDrawer _drawer;
    readonly ShadowCasterDrawer _shadowCasters;
    /// <summary>
    /// Keyed by shader property id and shared by the buffers run for one camera, so a later buffer
    /// can read what an earlier one allocated.
    /// </summary>
    readonly Dictionary<int, RenderTexture> _temporaries = [];
    /// <summary>
    /// The stored generations are those at creation. A texture whose generation has since moved on
    /// still finds its entry by key, but the entry no longer counts as valid.
    /// </summary>
    readonly Dictionary<(RenderTexture Color, RenderTexture Depth), (FramebufferHandle Framebuffer, int ColorGeneration, int DepthGeneration)> _framebuffers = [];
    readonly List<ExecutedCommand> _commandLog = [];
    readonly List<DrawnObject> _drawLog = [];
    RenderTexture? _cameraTarget;
    CullResults? _cull;

    internal RenderContext(IGraphicsDevice device, RenderTargetPool pool)
    {
        _device = device;
        _pool = pool;
        // One binder serves both drawers as well as the skybox and blit draws made here.
        _binder = new ShaderBinder(device);
        _drawer = new RendererDrawer(device, _binder);
        _shadowCasters = new ShadowCasterDrawer(device, _binder);
    }

    public IGraphicsDevice Device => _device;

    /// <summary>The camera being rendered; null between cameras.</summary>
    public Camera? Camera { get; private set; }

    /// <summary>
    /// The drawer's log reference is itself the flag. Turning logging off keeps the entries
    /// gathered so far; only ClearLogs empties them.
    /// </summary>
    public bool LogsCommands
    {
        get => _drawer.Log is not null;
        set => _drawer.Log = value ? _drawLog : null;
    }

    /// <summary>
    /// A live view of the list, not a snapshot: it grows as buffers run, and ClearLogs empties it
    /// for whoever holds it.
    /// </summary>
    public IReadOnlyList<ExecutedCommand> CommandLog => _commandLog;

    public IReadOnlyList<DrawnObject> DrawLog => _drawLog;

    public void ClearLogs()
    {
        _commandLog.Clear();
        _drawLog.Clear();
    }

    /// <summary>Temporary targets allocated by identifier and not yet released.</summary>
    public int TemporaryCount => _temporaries.Count;

    /// <summary>
    /// The buffer is only read, so running it again replays the same commands. An exception stops
    /// it midway, and the effects of the commands before it remain.
    /// </summary>
    public void ExecuteCommandBuffer(CommandBuffer cmd)
    {
        ArgumentNullException.ThrowIfNull(cmd);
        var commands = cmd.Commands;
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            // Logged before it runs, so a command that throws is the last entry in the log.
            if (LogsCommands) _commandLog.Add(new ExecutedCommand(cmd.Name, Camera, command));
            Execute(cmd, command);
        }
    }

    /// <summary>Draws the culled renderers that pass the filter into the bound target, at once.</summary>
    public void DrawRenderers(CullResults cullResults, in DrawingSettings drawing, in FilteringSettings filtering) =>
        _drawer.DrawRenderers(cullResults, drawing, filtering);

    /// <summary>Draws this frame's queued indirect draws that belong to the culled camera.</summary>
    public void DrawQueuedIndirectDraws(CullResults cullResults, in DrawingSettings drawing) =>
        _drawer.DrawQueuedIndirect(cullResults, drawing);

    /// <summary>Draws the shadow casters of the settings' light into the bound target with the view and projection set last, at once.</summary>
    public void DrawShadows(in ShadowDrawingSettings settings) => _shadowCasters.Draw(settings, LogsCommands ? _drawLog : null);

    /// <summary>Draws the render settings' skybox material behind what is drawn; nothing without one.</summary>
    public void DrawSkybox(Camera camera)
    {
        var skybox = RenderSettings.Skybox;
        if (!skybox.IsAlive()) return;
        var pass = skybox!.Shader.Passes[0];
        // Without a usable program nothing is drawn, and the draw log gets no entry either.
        if (!_binder.TryProgram(skybox, pass, out var program)) return;
        _binder.Bind(program, skybox, Matrix4x4.Identity);
        _device.DrawFullScreen(program, pass.State);
        if (LogsCommands) _drawLog.Add(new DrawnObject(camera, null, null, skybox, 0));
    }

    /// <summary>
    /// The camera target is only borrowed: EndCamera drops the reference and does not release the
    /// texture.
    /// </summary>
    internal void BeginCamera(Camera camera, CullResults cull, RenderTexture cameraTarget)
    {
        Camera = camera;
        _cull = cull;
        _cameraTarget = cameraTarget;
    }

    /// <summary>Gives back every temporary the camera's passes left allocated.</summary>
    internal void EndCamera()
    {
        // Releasing does not remove the entries, so the Clear that follows is what keeps the next
        // EndCamera from releasing the same textures twice.
        foreach (var texture in _temporaries.Values) _pool.Release(texture);
        _temporaries.Clear();
        Camera = null;
        _cull = null;
        _cameraTarget = null;
    }

    /// <summary>Releases framebuffers over targets that the pool destroyed.</summary>
    internal void ForgetStaleFramebuffers()
    {
        // Removing entries while enumerating a Dictionary is allowed on modern .NET; adding one
        // inside this loop would break the enumeration.
        foreach (var (key, value) in _framebuffers)
        {
            // Liveness is tested before the other properties are read. One mismatch is enough to
            // drop the pair: an entry stored with colour generation 3 goes once the colour texture
            // reports 4, even if the depth is unchanged.
            bool current = key.Color.IsAlive() && key.Depth.IsAlive() && key.Color.IsCreated && key.Depth.IsCreated
                && value.ColorGeneration == key.Color.Generation && value.DepthGeneration == key.Depth.Generation;
            if (current) continue;
            _framebuffers.Remove(key);
            _device.ReleaseFramebuffer(value.Framebuffer);
        }
    }

    /// <summary>
    /// Releases the cached framebuffers alone. The device and the pool were passed in and are left
    /// to their owner.
    /// </summary>
    internal void Dispose()
    {
        foreach (var value in _framebuffers.Values) _device.ReleaseFramebuffer(value.Framebuffer);
        _framebuffers.Clear();
    }

    void Execute(CommandBuffer cmd, in RenderCommand c)
    {
        // There is no default case, so a kind without a case here is skipped without an error. A
        // new RenderCommandKind needs its own case.
        switch (c.Kind)
        {
            case RenderCommandKind.GetTemporaryRT:
                // A name that is already held gives its old texture back first; overwriting the
                // entry alone would lose the texture, and EndCamera could no longer return it.
                if (_temporaries.Remove(c.NameId, out var old)) _pool.Release(old);
                _temporaries[c.NameId] = _pool.Get(c.Descriptor, c.Filter, c.PropertyName);
                break;
            case RenderCommandKind.ReleaseTemporaryRT:
                // A name that is not allocated is ignored, so releasing it a second time does
                // nothing.
                if (_temporaries.Remove(c.NameId, out var released)) _pool.Release(released);
                break;
            case RenderCommandKind.SetRenderTarget:
                Bind(cmd, c.Target, c.Depth);
                // The clear has to follow Bind, because it acts on whichever target is bound.
                if (c.ClearFlags != ClearFlags.None) _device.Clear(c.ClearFlags, c.ClearColor);
                break;
            case RenderCommandKind.ClearRenderTarget:
                _device.Clear(c.ClearFlags, c.ClearColor, c.Float);
                break;
            case RenderCommandKind.Blit:
                Blit(cmd, c);
                break;
            case RenderCommandKind.SetGlobalFloat: Shader.Globals.SetFloat(c.NameId, c.Float); break;
            case RenderCommandKind.SetGlobalVector: Shader.Globals.SetVector(c.NameId, c.Vector); break;
            case RenderCommandKind.SetGlobalMatrix: Shader.Globals.SetMatrix(c.NameId, c.Matrix); break;
            // An array command carries just a start and a length. The elements live in the buffer
            // that recorded it, which is why Execute takes the buffer along with the command.
            case RenderCommandKind.SetGlobalMatrixArray: Shader.Globals.SetMatrixArray(c.NameId, cmd.GetMatrices(c)); break;
            case RenderCommandKind.SetGlobalVectorArray: Shader.Globals.SetVectorArray(c.NameId, cmd.GetVectors(c)); break;
            // The global receives the texture the name stands for now, not the name. With three
            // bloom levels, BloomEffect therefore sets it once per upsample: to level 2 of the
            // down chain, then to level 1 of the up chain.
            case RenderCommandKind.SetGlobalTexture: Shader.Globals.SetTexture(c.NameId, Resolve(cmd, c.Source, c)); break;
            case RenderCommandKind.EnableKeyword: Shader.GlobalKeywords.Enable(c.Name!); break;
            case RenderCommandKind.DisableKeyword: Shader.GlobalKeywords.Disable(c.Name!); break;
            case RenderCommandKind.SetViewport:
                // The casts cut off fractions, so a width of 10.9 becomes 10.
                _device.SetViewport(new Viewport((int)c.Vector.X, (int)c.Vector.Y, (int)c.Vector.Z, (int)c.Vector.W));
                break;
            case RenderCommandKind.SetViewProjectionMatrices:
                SetViewProjection(c.Matrix, c.Matrix2);
                break;
            case RenderCommandKind.BeginSample:
            // Sample markers reach the command log but cause no device work.
            case RenderCommandKind.EndSample:
                break;
            case RenderCommandKind.DrawRenderers:
                _drawer.DrawRenderers(c.CullResults!, c.Drawing, c.Filtering);
                break;
        }
    }

    /// <summary>The view and projection globals; the projection goes to the device with its clip depth.</summary>
    internal static void SetViewProjection(in Matrix4x4 view, in Matrix4x4 projection)
    {
        var deviceProjection = ClipSpace.ToDeviceDepth(projection);
        // System.Numerics multiplies row vectors, so this order applies the view first and then
        // the projection. The inverse is taken from the device-depth product, so it expects depth
        // in the device's range.
        var viewProjection = view * deviceProjection;
        Matrix4x4.Invert(viewProjection, out var inverse);
        Shader.Globals.SetMatrix(s_matrixV, view);
        Shader.Globals.SetMatrix(s_matrixP, deviceProjection);
        Shader.Globals.SetMatrix(s_matrixVP, viewProjection);
        Shader.Globals.SetMatrix(s_matrixInvVP, inverse);
    }

    void Blit(CommandBuffer cmd, in RenderCommand c)
    {
        var source = Resolve(cmd, c.Source, c);
        // Resolve throws for a missing target itself; the cast yields null only for a texture that
        // cannot be rendered to. Both ends are resolved before device work starts.
        var destination = Resolve(cmd, c.Target, c) as RenderTexture
            ?? throw Fail(cmd, c, $"blit destination {c.Target} is not a render texture");
        var target = destination.GetFramebuffer(_device);
        if (c.Material is null)
        {
            // Without a material, a colour render texture is copied framebuffer to framebuffer.
            // Plain textures and render textures without colour go through the copy shader below.
            if (source is RenderTexture { Descriptor.HasColor: true } colorSource)
            {
                _device.BlitFramebuffer(colorSource.GetFramebuffer(_device), target, Texture.ToDevice(colorSource.FilterMode));
                // Leaves the destination bound, as the other blit paths do, so later draws land in
                // it.
                _device.SetRenderTarget(target);
                return;
            }
            var copy = Shader.Find(BlitShaderName) ?? throw Fail(cmd, c, $"copying {c.Source} needs the shader \"{BlitShaderName}\"");
            // Rebuilt on first use and whenever Shader.Find returns a different shader object;
            // otherwise the one static material serves each copy.
            if (s_copyMaterial?.Shader != copy) s_copyMaterial = new Material(copy) { DontSave = true };
            BlitThrough(source, target, s_copyMaterial, 0);
            return;
        }
        BlitThrough(source, target, c.Material, c.PassIndex);
    }

    /// <summary>The shader that copies a texture that is not a render target.</summary>
    public const string BlitShaderName = "Hidden/Blit";
    static Material? s_copyMaterial;

    void BlitThrough(Texture source, FramebufferHandle target, Material material, int passIndex)
    {
        var pass = material.Shader.Passes[passIndex];
        if (!_binder.TryProgram(material, pass, out var program))
        {
            // Skipped, the destination keeps what it holds and is bound as a blit leaves it.
            _device.SetRenderTarget(target);
            return;
        }
        _binder.Bind(program, material, Matrix4x4.Identity);
        // A pass with blending off hands the whole job to the device's blit, which takes the
        // source under the main texture's name.
        if (pass.State.Blend == BlendMode.Off)
        {
            _device.Blit(source.GetSampledTexture(_device), target, program, ShaderPropertyNames.ToName(s_mainTex));
            return;
        }
        // A blending pass draws over what the destination holds.
        _device.SetRenderTarget(target);
        // Set after Bind, so the blit's source is what the pass samples here even if the material
        // brought its own main texture.
        _device.SetTexture(program, ShaderPropertyNames.ToName(s_mainTex), source.GetSampledTexture(_device));
        // Only the blend mode comes from the pass; the rest is the fixed full-screen state, unlike
        // the skybox, which uses its pass's state whole.
        _device.DrawFullScreen(program, RenderState.FullScreen with { Blend = pass.State.Blend });
    }

    void Bind(CommandBuffer cmd, RenderTargetIdentifier color, RenderTargetIdentifier depth)
    {
        var colorTexture = Resolve(cmd, color, default) as RenderTexture
            ?? throw new InvalidOperationException($"command buffer '{cmd.Name}': render target {color} is not a render texture");
        // With no depth, or the same identifier for both, the texture's own framebuffer is enough.
        // Two different textures need a joined one from the cache.
        if (depth.IsNone || depth == color)
        {
            _device.SetRenderTarget(colorTexture.GetFramebuffer(_device));
            return;
        }
        var depthTexture = Resolve(cmd, depth, default) as RenderTexture
            ?? throw new InvalidOperationException($"command buffer '{cmd.Name}': depth target {depth} is not a render texture");
        _device.SetRenderTarget(Framebuffer(colorTexture, depthTexture));
    }

    FramebufferHandle Framebuffer(RenderTexture color, RenderTexture depth)
    {
        // A texture without colour gives a default handle, which makes the framebuffer depth-only.
        // Keep both handle calls ahead of the generation check: should fetching a handle rebuild a
        // texture, the check then sees the new generation.
        var colorHandle = color.Descriptor.HasColor ? color.GetSampledTexture(_device) : default;
        var depthHandle = depth.GetDepthTexture(_device);
        var key = (color, depth);
        if (_framebuffers.TryGetValue(key, out var entry))
        {
            if (entry.ColorGeneration == color.Generation && entry.DepthGeneration == depth.Generation) return entry.Framebuffer;
            // The outdated framebuffer is released before its entry is overwritten below, so each
            // pair owns at most one.
            _device.ReleaseFramebuffer(entry.Framebuffer);
        }
        var framebuffer = _device.CreateFramebuffer(colorHandle, depthHandle);
        _framebuffers[key] = (framebuffer, color.Generation, depth.Generation);
        return framebuffer;
    }

    /// <summary>
    /// Returns a texture or throws, never null, so callers need no null check of their own. The
    /// command serves only to name the kind in the message.
    /// </summary>
    Texture Resolve(CommandBuffer cmd, RenderTargetIdentifier id, in RenderCommand c) => id.Kind switch
    {
        RenderTargetKind.Temporary => _temporaries.TryGetValue(id.NameId, out var t)
            ? t
            : throw new InvalidOperationException($"command buffer '{cmd.Name}': temporary target '{ShaderPropertyNames.ToName(id.NameId)}' is not allocated ({c.Kind})"),
        RenderTargetKind.Texture => id.Texture.IsAlive() ? id.Texture! : throw new InvalidOperationException($"command buffer '{cmd.Name}': texture of {c.Kind} is missing"),
        RenderTargetKind.CameraTarget => _cameraTarget ?? throw new InvalidOperationException($"command buffer '{cmd.Name}': the camera target is used outside a camera ({c.Kind})"),
        _ => throw new InvalidOperationException($"command buffer '{cmd.Name}': {c.Kind} names no target"),
    };

    /// <summary>
    /// Builds the exception without throwing it, so callers can write it after "?? throw".
    /// </summary>
    static InvalidOperationException Fail(CommandBuffer cmd, in RenderCommand c, string message) => new($"command buffer '{cmd.Name}': {message} ({c.Kind})");
}
