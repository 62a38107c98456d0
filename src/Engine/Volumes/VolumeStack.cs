namespace Engine.Volumes;

/// <summary>
/// One camera's blended volume settings: a component of every type, reset to its defaults and
/// blended from the volumes at the start of the camera's frame. Passes read and write it during that frame.
/// </summary>
public sealed class VolumeStack
{
    readonly Dictionary<Type, Entry> _entries = [];
    readonly List<Entry> _order = [];

    sealed record Entry(VolumeComponent Blended, VolumeComponent Defaults);

    /// <summary>The blended component of type <typeparamref name="T"/>; defaults when no volume sets it.</summary>
    public T GetComponent<T>() where T : VolumeComponent => (T)GetComponent(typeof(T));

    public VolumeComponent GetComponent(Type type) => EntryFor(type).Blended;

    /// <summary>The blended components made so far, one per type.</summary>
    public IEnumerable<VolumeComponent> Components
    {
        get
        {
            foreach (var entry in _order) yield return entry.Blended;
        }
    }

    /// <summary>Puts every component back to its defaults, with every override flag off.</summary>
    internal void ResetToDefaults()
    {
        foreach (var entry in _order) entry.Blended.ResetTo(entry.Defaults);
    }

    /// <summary>Blends the overridden parameters of <paramref name="source"/> into this stack's component of its type.</summary>
    internal void BlendIn(VolumeComponent source, float weight)
    {
        var target = EntryFor(source.GetType()).Blended.Parameters;
        var parameters = source.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            if (!parameters[i].OverrideState) continue;
            target[i].BlendTowards(parameters[i], weight);
            target[i].OverrideState = true;
        }
    }

    Entry EntryFor(Type type)
    {
        if (_entries.TryGetValue(type, out var entry)) return entry;
        entry = new Entry(VolumeComponentFactory.Create(type), VolumeComponentFactory.Create(type));
        _entries.Add(type, entry);
        _order.Add(entry);
        return entry;
    }
}
