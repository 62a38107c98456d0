namespace Engine.UI;

/// <summary>A text label. With <see cref="RichText"/> on, <c>&lt;color=...&gt;</c> tags colour parts of the text.</summary>
public sealed class Text : Component
{
    readonly List<TextRun> _runs = [];
    [SerializeField] string _value = "";
    [SerializeField] Color _color = new(50f / 255f, 50f / 255f, 50f / 255f);
    [SerializeField] bool _richText = true;
    bool _runsStale = true;

    public string Value
    {
        get => _value;
        set => Change(ref _value, value ?? "");
    }

    public Color Color
    {
        get => _color;
        set => Change(ref _color, value);
    }

    [field: SerializeField]
    public int FontSize { get; set; } = 14;

    public bool RichText
    {
        get => _richText;
        set => Change(ref _richText, value);
    }

    /// <summary>The text split into coloured pieces, tags removed; without rich text one piece in <see cref="Color"/>.</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (_runsStale)
            {
                _runs.Clear();
                if (_richText) UI.RichText.Parse(_value, _color, _runs);
                else if (_value.Length > 0) _runs.Add(new TextRun(_value, _color));
                _runsStale = false;
            }
            return _runs;
        }
    }

    void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _runsStale = true;
    }
}
