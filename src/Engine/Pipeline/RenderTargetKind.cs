namespace Engine.Pipeline;

public enum RenderTargetKind
{
    None,
    /// <summary>The camera's final target: its target texture, or the pipeline's back buffer shown in the window.</summary>
    CameraTarget,
    /// <summary>A temporary render target by property identifier.</summary>
    Temporary,
    Texture,
}
