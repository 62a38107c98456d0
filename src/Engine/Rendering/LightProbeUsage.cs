namespace Engine.Rendering;

/// <summary>How a draw is lit by light probes; the pipeline keeps no probes, so every value lights alike.</summary>
public enum LightProbeUsage
{
    Off,
    BlendProbes,
}
