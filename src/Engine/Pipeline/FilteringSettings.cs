namespace Engine.Pipeline;

/// <summary>Which culled renderers a draw takes: by material queue, by layer and by rendering layer.</summary>
public record struct FilteringSettings(RenderQueueRange RenderQueueRange, int LayerMask = -1, uint RenderingLayerMask = uint.MaxValue)
{
    /// <summary>Accepted for compatibility; the engine has no motion vectors.</summary>
    public bool ExcludeMotionVectorObjects { get; set; }
}
