/*
 * Generates the vertices and triangles of the built-in shapes. Each shape describes its surface as
 * a function of (u, v), which MeshBuilder samples on a grid; round shapes take their points from
 * Around and SpherePoint, whose unit vectors serve as both direction and normal. Build makes a new
 * mesh per call, while Shared keeps one per type in a dictionary guarded by a lock.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The built-in shapes, centred on the origin: a unit cube, a sphere of radius 0.5, a 10 × 10 plane facing +Y,
/// a unit quad facing -Z, a cylinder and a capsule of radius 0.5 and height 2 along Y.
/// </summary>
static class MeshPrimitives
{
    const int Segments = 24;
    /// <summary>
    /// Bands from pole to pole of the sphere; the capsule gives each hemisphere half of them, 8.
    /// </summary>
    const int Rings = 16;
    static readonly Dictionary<PrimitiveType, Mesh> s_shared = [];

    public static Mesh Shared(PrimitiveType type)
    {
        lock (s_shared)
        {
            // A destroyed mesh may still sit in the dictionary, so it is checked for life and
            // replaced when dead.
            if (!s_shared.TryGetValue(type, out var mesh) || !mesh.IsAlive())
                s_shared[type] = mesh = Build(type);
            return mesh;
        }
    }

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "unknown primitive"),
    };

    static Mesh Cube()
    {
        var b = new MeshBuilder();
        ReadOnlySpan<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // The tangent must be perpendicular to the normal, or the cross product would vanish:
            // the ±Y faces take X, the others Y. For n = +X the bitangent is +Z, and (u, v) = (0,
            // 0) lands on (0.5, -0.5, -0.5).
            var tangent = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var bitangent = Vector3.Cross(n, tangent);
            // Each face gets its own four vertices, 24 in all, because corners shared between
            // faces would need one normal for three directions.
            b.AddGrid(1, 1, (u, v) => (n * 0.5f + tangent * (u - 0.5f) + bitangent * (v - 0.5f), n));
        }
        return b.Build("Cube");
    }

    static Mesh Sphere()
    {
        var b = new MeshBuilder();
        b.AddGrid(Segments, Rings, (u, v) =>
        {
            var n = SpherePoint(u, v);
            return (n * 0.5f, n);
        });
        return b.Build("Sphere");
    }

    static Mesh Plane()
    {
        var b = new MeshBuilder();
        // Ten cells a side over 10 units makes each cell 1 × 1, with 11 × 11 = 121 vertices.
        b.AddGrid(10, 10, (u, v) => (new Vector3((u - 0.5f) * 10f, 0f, (v - 0.5f) * 10f), Vector3.UnitY));
        return b.Build("Plane");
    }

    static Mesh Quad()
    {
        var b = new MeshBuilder();
        b.AddGrid(1, 1, (u, v) => (new Vector3(u - 0.5f, v - 0.5f, 0f), -Vector3.UnitZ));
        return b.Build("Quad");
    }

    static Mesh Cylinder()
    {
        var b = new MeshBuilder();
        b.AddGrid(Segments, 1, (u, v) =>
        {
            var n = Around(u);
            // Maps v from 0..1 to y from -1..1. The normal stays horizontal; the caps add their
            // own rim vertices with vertical normals, which keeps the edge sharp.
            return (n * 0.5f + new Vector3(0f, v * 2f - 1f, 0f), n);
        });
        Cap(b, 1f);
        Cap(b, -1f);
        return b.Build("Cylinder");
    }

    static void Cap(MeshBuilder b, float y)
    {
        var normal = new Vector3(0f, MathF.Sign(y), 0f);
        int center = b.AddVertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        // Runs one past Segments so that the rim closes: the last vertex repeats the position of
        // the first, and the fan below can use first + i + 1 without wrapping.
        for (int i = 0; i <= Segments; i++)
        {
            var n = Around((float)i / Segments);
            b.AddVertex(n * 0.5f + new Vector3(0f, y, 0f), normal, new Vector2(n.X * 0.5f + 0.5f, n.Z * 0.5f + 0.5f));
        }
        for (int i = 0; i < Segments; i++) b.AddTriangle(center, first + i, first + i + 1);
    }

    /// <summary>Hemispheres centred at y = ±0.5 joined by an open cylinder.</summary>
    static Mesh Capsule()
    {
        var b = new MeshBuilder();
        b.AddGrid(Segments, Rings / 2, (u, v) =>
        {
            // Halving v keeps to the lower half of the sphere, from the pole to the equator;
            // shifted down by 0.5 it spans y from -1 to -0.5, where the open cylinder begins.
            var n = SpherePoint(u, v * 0.5f);
            return (n * 0.5f - new Vector3(0f, 0.5f, 0f), n);
        });
        b.AddGrid(Segments, Rings / 2, (u, v) =>
        {
            // The upper half, v from 0.5 to 1, spans y from 0.5 to 1 after the shift. Each of the
            // three grids has its own uv range of 0 to 1.
            var n = SpherePoint(u, 0.5f + v * 0.5f);
            return (n * 0.5f + new Vector3(0f, 0.5f, 0f), n);
        });
        b.AddGrid(Segments, 1, (u, v) =>
        {
            var n = Around(u);
            return (n * 0.5f + new Vector3(0f, v - 0.5f, 0f), n);
        });
        return b.Build("Capsule");
    }

    static Vector3 Around(float u)
    {
        // One full turn for u from 0 to 1, starting at +X: u = 0.25 gives +Z. u = 0 and u = 1 meet
        // in the same place, yet stay separate vertices so that uv can run to 1 at the seam.
        float angle = u * MathF.Tau;
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
    }

    static Vector3 SpherePoint(float u, float v)
    {
        // v = 0 is the bottom pole (-90°), 0.5 the equator and 1 the top pole; v = 0.75 gives 45°,
        // so y is about 0.707 and the ring's radius is the same.
        float latitude = (v - 0.5f) * MathF.PI;
        var around = Around(u);
        return new Vector3(around.X * MathF.Cos(latitude), MathF.Sin(latitude), around.Z * MathF.Cos(latitude));
    }
}
