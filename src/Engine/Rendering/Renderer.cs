namespace Engine.Rendering;

/// <summary>
/// Draws something with materials: slot i of <see cref="SharedMaterials"/> draws sub-mesh i.
/// <see cref="Materials"/> gives this renderer its own copies, made on first access and destroyed with it.
/// </summary>
[RunInEditMode]
public abstract class Renderer : Component
{
    internal static readonly ComponentRegistry<Renderer> Registry = new();
    Material?[] _sharedMaterials = [];
    bool[] _ownsMaterial = [];

    public Material?[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            DestroyOwnMaterials();
            _sharedMaterials = value ?? [];
            _ownsMaterial = new bool[_sharedMaterials.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) SharedMaterials = [value];
            else
            {
                if (_ownsMaterial[0]) DestroyImmediate(_sharedMaterials[0]);
                _sharedMaterials[0] = value;
                _ownsMaterial[0] = false;
            }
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
            for (int i = 0; i < _sharedMaterials.Length; i++) OwnMaterial(i);
            return _sharedMaterials;
        }
        set => SharedMaterials = value;
    }

    public uint RenderingLayerMask { get; set; } = 1;

    public ShadowCastingMode ShadowCastingMode { get; set; } = ShadowCastingMode.On;

    public bool ReceiveShadows { get; set; } = true;

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Every enabled renderer, in enabling order.</summary>
    public static IReadOnlyList<Renderer> AllRenderers => Registry.Items;

    Material? OwnMaterial(int slot)
    {
        if (slot >= _sharedMaterials.Length) return null;
        var shared = _sharedMaterials[slot];
        if (!_ownsMaterial[slot] && shared.IsAlive())
        {
            _sharedMaterials[slot] = new Material(shared!) { Name = shared!.Name + " (Instance)" };
            _ownsMaterial[slot] = true;
        }
        return _sharedMaterials[slot];
    }

    void DestroyOwnMaterials()
    {
        for (int i = 0; i < _sharedMaterials.Length; i++)
            if (_ownsMaterial[i]) DestroyImmediate(_sharedMaterials[i]);
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => DestroyOwnMaterials();

    [StartupHook]
    static void StartNewGame() => Registry.Clear();
}
