using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Shader values by property identifier: the storage of a material and of the global values.
/// Arrays are copied into storage that is reused while the length does not grow, so setting them each frame allocates nothing.
/// </summary>
public sealed class ShaderPropertySheet
{
    readonly Dictionary<int, ShaderPropertyValue> _values = [];

    public int Count => _values.Count;

    /// <summary>Counts changes, so that a program that has the values already is not sent them again.</summary>
    public int Version { get; private set; }

    public Dictionary<int, ShaderPropertyValue>.Enumerator GetEnumerator() => _values.GetEnumerator();

    public bool Has(int id) => _values.ContainsKey(id);

    public bool TryGet(int id, out ShaderPropertyValue value) => _values.TryGetValue(id, out value);

    public void SetFloat(int id, float value) => Put(id, new(ShaderPropertyKind.Float, new Vector4(value, 0, 0, 0), default, null));

    public void SetInt(int id, int value) => Put(id, new(ShaderPropertyKind.Int, new Vector4(value, 0, 0, 0), default, null));

    public void SetVector(int id, Vector4 value) => Put(id, new(ShaderPropertyKind.Vector, value, default, null));

    public void SetMatrix(int id, in Matrix4x4 value) => Put(id, new(ShaderPropertyKind.Matrix, default, value, null));

    public void SetTexture(int id, Texture? value) => Put(id, new(ShaderPropertyKind.Texture, default, default, value));

    public void SetBuffer(int id, GraphicsBuffer? value) => Put(id, new(ShaderPropertyKind.Buffer, default, default, value));

    public void SetVectorArray(int id, ReadOnlySpan<Vector4> values) =>
        Put(id, new(ShaderPropertyKind.VectorArray, default, default, Store(id, ShaderPropertyKind.VectorArray, values), values.Length));

    public void SetMatrixArray(int id, ReadOnlySpan<Matrix4x4> values) =>
        Put(id, new(ShaderPropertyKind.MatrixArray, default, default, Store(id, ShaderPropertyKind.MatrixArray, values), values.Length));

    public float GetFloat(int id) => TryGet(id, out var v) ? v.Float : 0f;

    public int GetInt(int id) => TryGet(id, out var v) ? v.Int : 0;

    public Vector4 GetVector(int id) => TryGet(id, out var v) ? v.Vector : default;

    public Matrix4x4 GetMatrix(int id) => TryGet(id, out var v) ? v.Matrix : Matrix4x4.Identity;

    public Texture? GetTexture(int id) => TryGet(id, out var v) ? v.Texture : null;

    public GraphicsBuffer? GetBuffer(int id) => TryGet(id, out var v) ? v.Buffer : null;

    public void Remove(int id)
    {
        if (_values.Remove(id)) Version++;
    }

    public void Clear()
    {
        _values.Clear();
        Version++;
    }

    public void CopyFrom(ShaderPropertySheet other)
    {
        _values.Clear();
        Version++;
        foreach (var (id, value) in other._values)
            _values[id] = value.Kind switch
            {
                ShaderPropertyKind.VectorArray => value with { Reference = value.VectorArray.ToArray() },
                ShaderPropertyKind.MatrixArray => value with { Reference = value.MatrixArray.ToArray() },
                _ => value,
            };
    }

    /// <summary>Stores a value; an equal plain value leaves the version alone, an array always counts as a change.</summary>
    void Put(int id, in ShaderPropertyValue value)
    {
        bool isArray = value.Kind is ShaderPropertyKind.VectorArray or ShaderPropertyKind.MatrixArray;
        if (!isArray && _values.TryGetValue(id, out var old) && old == value) return;
        _values[id] = value;
        Version++;
    }

    T[] Store<T>(int id, ShaderPropertyKind kind, ReadOnlySpan<T> values)
    {
        var array = _values.TryGetValue(id, out var old) && old.Kind == kind && old.Reference is T[] a && a.Length >= values.Length
            ? a
            : new T[values.Length];
        values.CopyTo(array);
        return array;
    }
}
