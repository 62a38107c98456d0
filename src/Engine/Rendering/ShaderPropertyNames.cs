/*
 * Numbers names in the order they are first asked for, so an identifier is also the index of its
 * name in the list. One lock guards the dictionary and the list, which must grow together.
 */
namespace Engine.Rendering;

/// <summary>The one mapping from shader property names to integer identifiers, shared by materials and globals.</summary>
static class ShaderPropertyNames
{
    static readonly Dictionary<string, int> s_ids = [];
    static readonly List<string> s_names = [];

    public static int ToId(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (s_ids)
        {
            if (s_ids.TryGetValue(name, out var id)) return id;
            id = s_names.Count;
            s_names.Add(name);
            s_ids.Add(name, id);
            return id;
        }
    }

    public static string ToName(int id)
    {
        lock (s_ids)
        {
            // The cast makes a negative id huge (-1 becomes 4294967295), so one comparison rejects
            // both ends.
            if ((uint)id >= (uint)s_names.Count)
                throw new ArgumentOutOfRangeException(nameof(id), id, "no shader property has this identifier");
            return s_names[id];
        }
    }
}
