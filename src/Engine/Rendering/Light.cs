using System.Numerics;

namespace Engine.Rendering;

/// <summary>A light source; it shines along its transform's forward direction.</summary>
[RunInEditMode]
public sealed class Light : Component
{
    internal static readonly ComponentRegistry<Light> Registry = new();

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Kelvin; tints the colour when <see cref="UseColorTemperature"/> is on.</summary>
    public float ColorTemperature { get; set; } = 6570f;

    public bool UseColorTemperature { get; set; }

    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    public LightShadows Shadows { get; set; }

    public float ShadowStrength { get; set; } = 1f;

    public float ShadowNearPlane { get; set; } = 0.2f;

    public float ShadowBias { get; set; } = 0.05f;

    public float ShadowNormalBias { get; set; } = 0.4f;

    /// <summary>Colour × intensity, tinted by the colour temperature when it is in use: what shaders receive.</summary>
    public Color FinalColor
    {
        get
        {
            var c = Color * Intensity;
            if (UseColorTemperature) c *= Color.FromTemperature(ColorTemperature);
            return c with { A = 1f };
        }
    }

    public Vector3 Direction => Transform.Forward;

    /// <summary>Every enabled light, in enabling order.</summary>
    public static IReadOnlyList<Light> AllLights => Registry.Items;

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    [StartupHook]
    static void StartNewGame() => Registry.Clear();
}
