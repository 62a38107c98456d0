/*
 * Accumulates vertices and triangle indices and turns them into a Mesh. Shape code adds vertices
 * singly or as a grid, then names them by index in triangles; quads and grid cells also end in
 * AddTriangle, which settles the winding, so callers need not order corners by facing. Vertices
 * must be added before a triangle that uses them, because the winding is computed from their
 * positions and normals. Build comes last.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Collects vertices and triangles; every triangle is wound clockwise as seen from the side its normals face.</summary>
sealed class MeshBuilder
{
    readonly List<Vector3> _positions = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector2> _uv = [];
    readonly List<int> _indices = [];

    public int VertexCount => _positions.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        return _positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        var facing = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        var normal = _normals[a] + _normals[b] + _normals[c];
        // The test is exact: a triangle is dropped when its computed cross product is zero, while
        // a thin sliver stays.
        if (facing == Vector3.Zero) return;
        _indices.Add(a);
        // Swaps the last two corners when the cross product opposes the summed normals. For
        // corners (-0.5, -0.5, 0), (0.5, -0.5, 0), (0.5, 0.5, 0) with normals -Z, facing is (0, 0,
        // 1) and the dot product -3, so a, c, b is stored.
        if (Vector3.Dot(facing, normal) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        // Corners must run around the outline, since the split is along the a to c diagonal.
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>A grid of (columns + 1) × (rows + 1) vertices from <paramref name="point"/>(u, v) over u, v in [0, 1].</summary>
    public void AddGrid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> point)
    {
        int start = VertexCount;
        for (int row = 0; row <= rows; row++)
            for (int column = 0; column <= columns; column++)
            {
                float u = (float)column / columns, v = (float)row / rows;
                var (position, normal) = point(u, v);
                AddVertex(position, normal, new Vector2(u, v));
            }
        for (int row = 0; row < rows; row++)
            for (int column = 0; column < columns; column++)
            {
                // Each row holds columns + 1 vertices. With 24 columns and start 0, row 1, column
                // 2 gives i = 27 and the corners 27, 28, 53, 52.
                int i = start + row * (columns + 1) + column;
                AddQuad(i, i + 1, i + columns + 2, i + columns + 1);
            }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name)
        {
            Vertices = _positions.ToArray(),
            Normals = _normals.ToArray(),
            Uv = _uv.ToArray(),
            Indices = _indices.ToArray(),
        };
        // Setting the vertices does not update the bounds, so they are computed here.
        mesh.RecalculateBounds();
        return mesh;
    }
}
