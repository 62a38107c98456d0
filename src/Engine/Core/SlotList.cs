namespace Engine;

/// <summary>
/// Items in the order they were added. A removal leaves a hole, closed when the items are next listed, so that taking
/// many items out of a long list costs linear time, not quadratic.
/// </summary>
sealed class SlotList<T> where T : class, ISlotted
{
    readonly List<T?> _items = [];
    int _holes;

    /// <summary>The items in order, without holes.</summary>
    public List<T> Items
    {
        get
        {
            if (_holes > 0) CloseHoles();
            return _items!;
        }
    }

    public void Add(T item)
    {
        item.Slot = _items.Count;
        _items.Add(item);
    }

    /// <summary>Takes the item out if this list holds it; an item of another list is left alone.</summary>
    public void Remove(T item)
    {
        if ((uint)item.Slot >= (uint)_items.Count || _items[item.Slot] != item) return;
        _items[item.Slot] = null;
        item.Slot = -1;
        _holes++;
    }

    public void RemoveWhere(Func<T, bool> match)
    {
        foreach (var item in Items.ToArray())
            if (match(item)) Remove(item);
    }

    public void Clear()
    {
        foreach (var item in _items)
            if (item is not null) item.Slot = -1;
        _items.Clear();
        _holes = 0;
    }

    void CloseHoles()
    {
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] is { } item)
            {
                item.Slot = kept;
                _items[kept++] = item;
            }
        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
