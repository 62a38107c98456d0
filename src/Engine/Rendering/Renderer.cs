namespace Engine.Rendering;

/// <summary>
/// Draws something with materials: slot i of <see cref="SharedMaterials"/> draws sub-mesh i.
/// <see cref="Materials"/> gives this renderer its own copies, made on first access and destroyed with it.
/// </summary>
[RunInEditMode]
public abstract class Renderer : Component
{
    internal static readonly ComponentRegistry<Renderer> Registry = new();
    readonly List<Material> _own = [];

    [field: SerializeField]
    public Material?[] SharedMaterials { get; set; } = [];

    public Material? SharedMaterial
    {
        get => SharedMaterials.Length > 0 ? SharedMaterials[0] : null;
        set
        {
            if (SharedMaterials.Length == 0) SharedMaterials = [value];
            else SharedMaterials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of the first material.</summary>
    public Material? Material
    {
        get => OwnMaterial(0);
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of every material.</summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < SharedMaterials.Length; i++) OwnMaterial(i);
            return SharedMaterials;
        }
        set => SharedMaterials = value;
    }

    [field: SerializeField]
    public uint RenderingLayerMask { get; set; } = 1;

    [field: SerializeField]
    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    [field: SerializeField]
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Every enabled renderer, in enabling order.</summary>
    public static IReadOnlyList<Renderer> AllRenderers => Registry.Items;

    Material? OwnMaterial(int slot)
    {
        var materials = SharedMaterials;
        if (slot >= materials.Length) return null;
        var shared = materials[slot];
        if (shared.IsAlive() && !_own.Contains(shared!))
        {
            var own = new Material(shared!) { Name = shared!.Name + " (Instance)" };
            _own.Add(own);
            materials[slot] = own;
        }
        return materials[slot];
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy()
    {
        foreach (var own in _own) DestroyImmediate(own);
        _own.Clear();
    }

    [StartupHook]
    static void StartNewGame() => Registry.Clear();
}
