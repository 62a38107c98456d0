using System.Diagnostics.CodeAnalysis;

namespace Engine.Volumes;

/// <summary>A volume settings asset: volume components, at most one of each type.</summary>
public sealed class VolumeProfile : DataAsset
{
    [SerializeField] List<VolumeComponent> _components = [];

    public VolumeProfile() { }

    public VolumeProfile(string name) => Name = name;

    public IReadOnlyList<VolumeComponent> Components => _components;

    /// <summary>Adds a new component of type <typeparamref name="T"/> with every override flag set to <paramref name="overrides"/>.</summary>
    public T Add<T>(bool overrides = false) where T : VolumeComponent, new()
    {
        var component = new T();
        component.SetAllOverridesTo(overrides);
        Add(component);
        return component;
    }

    /// <summary>Adds <paramref name="component"/>; a profile holds at most one component of a type.</summary>
    public void Add(VolumeComponent component)
    {
        ArgumentNullException.ThrowIfNull(component);
        if (Has(component.GetType()))
            throw new InvalidOperationException($"volume profile '{Name}' already holds a '{component.GetType().Name}' component");
        _components.Add(component);
    }

    public bool Has<T>() where T : VolumeComponent => Has(typeof(T));

    public bool Has(Type type)
    {
        foreach (var c in _components)
            if (c.GetType() == type) return true;
        return false;
    }

    public bool TryGet<T>([MaybeNullWhen(false)] out T component) where T : VolumeComponent
    {
        foreach (var c in _components)
            if (c.GetType() == typeof(T))
            {
                component = (T)c;
                return true;
            }
        component = null;
        return false;
    }

    /// <summary>A private copy whose components can change without touching this asset.</summary>
    internal VolumeProfile Clone()
    {
        var copy = new VolumeProfile($"{Name} (Instance)");
        foreach (var c in _components) copy._components.Add(c.Clone());
        return copy;
    }
}
