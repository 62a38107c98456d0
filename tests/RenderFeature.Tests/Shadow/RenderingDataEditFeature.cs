using Engine.Pipeline;

namespace RenderFeature.Tests.Shadow;

/// <summary>Runs before the shadow feature and may change the camera's rendering data, as another pipeline would hand it over.</summary>
sealed class RenderingDataEditFeature : Engine.Pipeline.RenderFeature
{
    public RenderingDataEdit? Edit;

    public override void Create() { }

    public override void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData) => Edit?.Invoke(ref renderingData);
}
