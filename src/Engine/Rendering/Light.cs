namespace Engine.Rendering;

/// <summary>A light source; it shines along its transform's forward direction.</summary>
[RunInEditMode]
public sealed class Light : Component
{
    internal static readonly ComponentRegistry<Light> Registry = new();

    [field: SerializeField]
    public LightType Type { get; set; } = LightType.Point;

    [field: SerializeField]
    public Color Color { get; set; } = Color.White;

    [field: SerializeField]
    public float Intensity { get; set; } = 1f;

    /// <summary>Kelvin; tints the colour when <see cref="UseColorTemperature"/> is on.</summary>
    [field: SerializeField]
    public float ColorTemperature { get; set; } = 6570f;

    [field: SerializeField]
    public bool UseColorTemperature { get; set; }

    [field: SerializeField]
    public float Range { get; set; } = 10f;

    /// <summary>Full cone angle of a spot light, in degrees.</summary>
    [field: SerializeField]
    public float SpotAngle { get; set; } = 30f;

    [field: SerializeField]
    public LightShadows Shadows { get; set; }

    [field: SerializeField]
    public float ShadowStrength { get; set; } = 1f;

    [field: SerializeField]
    public float ShadowNearPlane { get; set; } = 0.2f;

    /// <summary>Pushes shadow casters away from the light, in texels of the shadow map.</summary>
    [field: SerializeField]
    public float ShadowBias { get; set; } = 1f;

    /// <summary>Pushes shadow casters inwards along their normals, in texels of the shadow map.</summary>
    [field: SerializeField]
    public float ShadowNormalBias { get; set; } = 1f;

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

    /// <summary>Every enabled light, in enabling order.</summary>
    public static IReadOnlyList<Light> AllLights => Registry.Items;

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    [StartupHook]
    static void StartNewGame() => Registry.Clear();
}
