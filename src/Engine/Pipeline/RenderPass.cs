using Engine.Device;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// One step of a camera's frame at a stage (<see cref="RenderPassEvent"/>). For every camera that queued it the pipeline
/// calls, in order: <see cref="OnCameraSetup"/>, <see cref="Configure"/>, <see cref="Execute"/>, <see cref="OnCameraCleanup"/>,
/// then <see cref="OnFinishCameraStackRendering"/> once the camera is done. Before <see cref="Execute"/> the pass's
/// configured target (or else the camera's colour and depth targets) is bound.
/// </summary>
public abstract class RenderPass
{
    public RenderPassEvent RenderPassEvent { get; set; } = RenderPassEvent.AfterRenderingOpaques;

    /// <summary>The pass's own colour target, set by <see cref="ConfigureTarget(RenderTargetIdentifier, RenderTargetIdentifier)"/> in <see cref="Configure"/>.</summary>
    public RenderTargetIdentifier ColorAttachment { get; private set; }

    public RenderTargetIdentifier DepthAttachment { get; private set; }

    public ClearFlags ClearFlags { get; private set; }

    public Color ClearColor { get; private set; }

    public virtual void OnCameraSetup(CommandBuffer cmd, ref RenderingData renderingData) { }

    /// <summary>Given the camera's target description; may allocate targets and call <see cref="ConfigureTarget(RenderTargetIdentifier, RenderTargetIdentifier)"/>.</summary>
    public virtual void Configure(CommandBuffer cmd, RenderTextureDescriptor cameraTextureDescriptor) { }

    public abstract void Execute(RenderContext context, ref RenderingData renderingData);

    public virtual void OnCameraCleanup(CommandBuffer cmd) { }

    /// <summary>The frame clean-up, once the camera is done.</summary>
    public virtual void OnFinishCameraStackRendering(CommandBuffer cmd) { }

    /// <summary>Makes <paramref name="color"/> (with <paramref name="depth"/>) the target bound before <see cref="Execute"/>.</summary>
    public void ConfigureTarget(RenderTargetIdentifier color, RenderTargetIdentifier depth = default)
    {
        ColorAttachment = color;
        DepthAttachment = depth;
    }

    public void ConfigureTarget(RenderTexture texture) => ConfigureTarget(RenderTargetIdentifier.Of(texture));

    /// <summary>Clears the configured target when it is bound.</summary>
    public void ConfigureClear(ClearFlags flags, Color color)
    {
        ClearFlags = flags;
        ClearColor = color;
    }

    /// <summary>Drawing settings for the camera: the objects' pass tagged <paramref name="shaderPassTag"/>, sorted by <paramref name="criteria"/>.</summary>
    public DrawingSettings CreateDrawingSettings(string shaderPassTag, ref RenderingData renderingData, SortingCriteria criteria) =>
        new(shaderPassTag, new SortingSettings(renderingData.CameraData.Camera, criteria));

    internal void ResetTarget()
    {
        ColorAttachment = default;
        DepthAttachment = default;
        ClearFlags = ClearFlags.None;
        ClearColor = Color.Clear;
    }

    public override string ToString() => $"{GetType().Name} ({RenderPassEvent})";
}
