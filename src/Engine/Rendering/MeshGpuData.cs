/*
 * Keeps the device copy of one mesh and rebuilds it on demand. Mesh calls MarkStale when its data
 * changes, Get before drawing and Release when it is destroyed. Get returns the existing vertex
 * array while it is fresh and belongs to the same device; otherwise it frees the old objects and
 * uploads everything again.
 */
using Engine.Device;

namespace Engine.Rendering;

/// <summary>A mesh's vertex buffer, index buffer and vertex array on one device.</summary>
sealed class MeshGpuData
{
    IGraphicsDevice? _device;
    BufferHandle _vertices;
    BufferHandle _indices;
    VertexArrayHandle _vertexArray;
    bool _stale = true;

    /// <summary>
    /// Makes no device call: the old buffers live on until the next Get or Release, so several
    /// changes in a row cost one upload.
    /// </summary>
    public void MarkStale() => _stale = true;

    public VertexArrayHandle Get(IGraphicsDevice device, Mesh mesh)
    {
        // Handles are meaningful to the device that made them, so after a switch they are dropped
        // before Release could pass them to the wrong one.
        if (_device != device) Forget();
        if (!_stale && !_vertexArray.IsNone) return _vertexArray;
        Release();
        Upload(device, mesh);
        return _vertexArray;
    }

    void Upload(IGraphicsDevice device, Mesh mesh)
    {
        var positions = mesh.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.Uv;
        if (positions.Length == 0 || mesh.Indices.Length == 0)
            throw new InvalidOperationException($"mesh '{mesh.Name}' has no vertices or no indices to draw");
        var vertices = new MeshVertex[positions.Length];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = new MeshVertex(positions[i], i < normals.Length ? normals[i] : default, i < uv.Length ? uv[i] : default);
        var indices = new uint[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++) indices[i] = (uint)mesh.Indices[i];

        // Set before the first buffer is made, while _stale is cleared last: if a later step
        // throws, the next Get releases what was already created and uploads again.
        _device = device;
        _vertices = device.CreateBuffer(new BufferDescriptor(BufferKind.Vertex, vertices.Length, MeshVertex.Size));
        device.SetBufferData<MeshVertex>(_vertices, vertices);
        _indices = device.CreateBuffer(new BufferDescriptor(BufferKind.Index, indices.Length, sizeof(uint)));
        device.SetBufferData<uint>(_indices, indices);
        _vertexArray = device.CreateVertexArray(_vertices, _indices);
        _stale = false;
    }

    public void Release()
    {
        if (_device is not null)
        {
            // The vertex array goes before the two buffers it was built from.
            if (!_vertexArray.IsNone) _device.ReleaseVertexArray(_vertexArray);
            if (!_vertices.IsNone) _device.ReleaseBuffer(_vertices);
            if (!_indices.IsNone) _device.ReleaseBuffer(_indices);
        }
        Forget();
    }

    /// <summary>Drops the handles without releasing them: their device is gone or another one draws now.</summary>
    void Forget()
    {
        _device = null;
        _vertices = default;
        _indices = default;
        _vertexArray = default;
        _stale = true;
    }
}
