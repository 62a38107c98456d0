namespace Engine.Pipeline;

/// <summary>
/// Adds passes to the frame. <see cref="Create"/> runs each time the pipeline builds its renderer;
/// <see cref="AddRenderPasses"/> runs per camera and queues passes with <see cref="PipelineRenderer.EnqueuePass"/>;
/// <see cref="SetupRenderPasses"/> runs per camera after every feature queued its passes, with the camera targets known.
/// </summary>
public abstract class RenderFeature : DataAsset
{
    /// <summary>An inactive feature adds no passes.</summary>
    public bool IsActive { get; private set; } = true;

    public void SetActive(bool active) => IsActive = active;

    public abstract void Create();

    public abstract void AddRenderPasses(PipelineRenderer renderer, ref RenderingData renderingData);

    public virtual void SetupRenderPasses(PipelineRenderer renderer, in RenderingData renderingData) { }

    /// <summary>Runs before the renderer is built again and when the pipeline is disposed.</summary>
    public void Dispose() => Dispose(true);

    protected virtual void Dispose(bool disposing) { }
}
