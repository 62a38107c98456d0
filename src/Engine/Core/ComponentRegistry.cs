namespace Engine;

/// <summary>The enabled components of one kind, in enabling order; a new game starts empty.</summary>
sealed class ComponentRegistry<T> where T : Component
{
    readonly List<T> _items = [];

    public List<T> Items => _items;

    public void Add(T item)
    {
        if (!_items.Contains(item)) _items.Add(item);
    }

    public void Remove(T item) => _items.Remove(item);

    public void Clear() => _items.Clear();
}
