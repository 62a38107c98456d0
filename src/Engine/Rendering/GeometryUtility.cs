using System.Numerics;

namespace Engine.Rendering;

/// <summary>Frustum planes of a world-to-clip matrix and box tests against them.</summary>
public static class GeometryUtility
{
    /// <summary>
    /// The six planes of <paramref name="worldToClip"/> (projection × world-to-camera, OpenGL clip space) in the order
    /// left, right, bottom, top, near, far; unit normals point inwards, so <c>Plane.DotCoordinate(plane, p)</c> is positive inside.
    /// </summary>
    public static void CalculateFrustumPlanes(in Matrix4x4 worldToClip, Span<Plane> planes)
    {
        if (planes.Length < 6) throw new ArgumentException("six planes are needed", nameof(planes));
        var m = worldToClip;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(w + x);
        planes[1] = Normalize(w - x);
        planes[2] = Normalize(w + y);
        planes[3] = Normalize(w - y);
        planes[4] = Normalize(w + z);
        planes[5] = Normalize(w - z);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, in Bounds bounds)
    {
        foreach (var plane in planes)
        {
            var n = plane.Normal;
            float radius = bounds.Extents.X * MathF.Abs(n.X) + bounds.Extents.Y * MathF.Abs(n.Y) + bounds.Extents.Z * MathF.Abs(n.Z);
            if (Plane.DotCoordinate(plane, bounds.Center) + radius < 0f) return false;
        }
        return true;
    }

    static Plane Normalize(Vector4 p)
    {
        float length = new Vector3(p.X, p.Y, p.Z).Length();
        return length > 0f ? new Plane(p.X / length, p.Y / length, p.Z / length, p.W / length) : new Plane(p.X, p.Y, p.Z, p.W);
    }
}
