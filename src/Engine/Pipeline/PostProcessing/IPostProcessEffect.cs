namespace Engine.Pipeline.PostProcessing;

/// <summary>
/// One effect of the post-processing stage. <see cref="Render"/> records into <paramref name="cmd"/>, reading and writing the
/// camera's colour target (<c>renderingData.CameraData.ColorTarget</c>) and its blended volume settings; the stage
/// executes the buffer after all effects.
/// </summary>
public interface IPostProcessEffect
{
    /// <summary>Whether the effect has anything to do for this camera (its volume component is active).</summary>
    bool IsActive(in RenderingData renderingData);

    void Render(CommandBuffer cmd, ref RenderingData renderingData);
}
