using Engine;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature;

/// <summary>Darkens the camera image around chosen world points, for every camera while at least one point is set.</summary>
public sealed partial class CustomVignetteFeature : Engine.Pipeline.RenderFeature
{
    public const string SHADER_NAME = "Hidden/CustomVignette";

    public CustomVignetteSettings settings = new();

    CustomVignettePass? _customVignettePass;

    /// <summary>Builds no pass when the shader is not loaded, so nothing is queued.</summary>
    public override void Create()
    {
        var shader = Shader.Find(SHADER_NAME);
        _customVignettePass = shader.IsAlive()
            ? new CustomVignettePass(shader!) { RenderPassEvent = settings.renderPassEvent }
            : null;
    }

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData)
    {
        if (_customVignettePass is not null && settings.worldCoordinates is { Count: > 0 })
            renderer.EnqueuePass(_customVignettePass);
    }

    public override void SetupRenderPasses(PipelineRenderer renderer, in RenderingData renderingData) =>
        _customVignettePass?.Setup(renderer.CameraColorTarget, settings.worldCoordinates, renderingData.CameraData.Camera,
            settings.intensity, settings.maskSize, settings.maskSmooth);
}
