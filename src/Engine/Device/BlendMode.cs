namespace Engine.Device;

public enum BlendMode
{
    Off,
    /// <summary>source × alpha + destination × (1 − alpha).</summary>
    Alpha,
    /// <summary>source + destination × (1 − alpha).</summary>
    PremultipliedAlpha,
    /// <summary>source + destination.</summary>
    Additive,
}
