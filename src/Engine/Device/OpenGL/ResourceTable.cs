/*
 * Maps handle ids to live objects and tells a released id from one never added when a lookup
 * fails. Remove moves an id from the live map to the released set, and Get reads both.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine.Device;

/// <summary>Live resources of one kind by handle id; remembers released ids so that a late use says so.</summary>
sealed class ResourceTable<T>(string kindName) where T : class
{
    readonly Dictionary<int, T> _live = [];
    readonly HashSet<int> _released = [];

    public int Count => _live.Count;

    public IEnumerable<T> Values => _live.Values;

    public void Add(int id, T resource) => _live.Add(id, resource);

    public T Get(int id, string operation)
    {
        // The live map is checked first, so an id added again after its release is found.
        if (_live.TryGetValue(id, out var resource)) return resource;
        throw new InvalidOperationException(_released.Contains(id)
            ? $"{operation}: {kindName} {id} was released"
            : $"{operation}: {kindName} {id} was never created on this device");
    }

    public bool TryGet(int id, [NotNullWhen(true)] out T? resource) => _live.TryGetValue(id, out resource);

    public T Remove(int id, string operation)
    {
        // Throws before anything changes, so a second removal reports the id as released.
        var resource = Get(id, operation);
        _live.Remove(id);
        _released.Add(id);
        return resource;
    }
}
