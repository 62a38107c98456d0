using System.Numerics;
using Engine.Device;

namespace Engine.Rendering;

/// <summary>
/// Triangles with positions, normals and uv, split into sub-meshes. The GPU copy is made through the device
/// the first time the mesh is drawn and again after its data changed; destroying the mesh releases it.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];
    int[] _indices = [];
    SubMeshDescriptor[] _subMeshes = [];
    readonly MeshGpuData _gpu = new();

    public Mesh(string name = "Mesh") : base(name) { }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value; Changed(); }
    }

    /// <summary>One per vertex; missing ones are uploaded as zero.</summary>
    public Vector3[] Normals
    {
        get => _normals;
        set { _normals = value; Changed(); }
    }

    /// <summary>One per vertex; missing ones are uploaded as zero.</summary>
    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value; Changed(); }
    }

    /// <summary>Triangle list indices. Setting them makes one sub-mesh over all of them.</summary>
    public int[] Indices
    {
        get => _indices;
        set
        {
            _indices = value;
            _subMeshes = [new SubMeshDescriptor(0, value.Length)];
            Changed();
        }
    }

    public int SubMeshCount => _subMeshes.Length;

    public Bounds Bounds { get; set; }

    public SubMeshDescriptor GetSubMesh(int index)
    {
        if ((uint)index >= (uint)_subMeshes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"mesh '{Name}' has {_subMeshes.Length} sub-meshes");
        return _subMeshes[index];
    }

    public void SetSubMeshes(ReadOnlySpan<SubMeshDescriptor> subMeshes)
    {
        foreach (var s in subMeshes)
            if (s.IndexStart < 0 || s.IndexCount < 0 || s.IndexStart + s.IndexCount > _indices.Length)
                throw new ArgumentOutOfRangeException(nameof(subMeshes), s, $"sub-mesh of mesh '{Name}' lies outside its {_indices.Length} indices");
        _subMeshes = subMeshes.ToArray();
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        foreach (var v in _vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>A new mesh of a built-in shape, owned by the caller.</summary>
    public static Mesh CreatePrimitive(PrimitiveType type) => MeshPrimitives.Build(type);

    /// <summary>The shared built-in mesh of a shape, kept for the whole run; never destroy it.</summary>
    public static Mesh GetPrimitive(PrimitiveType type) => MeshPrimitives.Shared(type);

    /// <summary>The mesh's vertex array on <paramref name="device"/>, uploaded first when missing or stale.</summary>
    internal VertexArrayHandle GetVertexArray(IGraphicsDevice device) => _gpu.Get(device, this);

    void Changed() => _gpu.MarkStale();

    private protected override void OnDestroying() => _gpu.Release();
}
