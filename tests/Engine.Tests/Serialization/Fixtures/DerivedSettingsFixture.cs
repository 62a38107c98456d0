namespace Engine.Tests.Serialization.Fixtures;

/// <summary>Base fields first, then its own, with the attribute-marked and skipped kinds of field mixed in.</summary>
public sealed class DerivedSettingsFixture : SettingsFixture
{
    [Header("Extra")] public bool extra;
    [SerializeField] int _hidden = 1;
    int _runtimeOnly = 4;
    [NonSerialized] public int skipped;
    public readonly int constant = 2;
    public static int shared;
    public Action? Callback;
    [field: SerializeField] public float Weight { get; set; }
    [Range(0, 1), Tooltip("last")] public float last;

    public int Hidden => _hidden + _runtimeOnly;
}
