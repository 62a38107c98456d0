using System.Numerics;

namespace BRG;

/// <summary>The six clip planes of a view-projection matrix, unit normals pointing inside.</summary>
static class FrustumPlanes
{
    /// <summary>
    /// Writes left, right, bottom, top, near, far of <paramref name="viewProjection"/> (row-vector: clip = p * M,
    /// clip depth -w to w) into <paramref name="planes"/>; normal · p + D is the signed distance, positive inside.
    /// </summary>
    public static void Extract(in Matrix4x4 viewProjection, Span<Plane> planes)
    {
        var m = viewProjection;
        var x = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var y = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var z = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var w = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalized(w + x);
        planes[1] = Normalized(w - x);
        planes[2] = Normalized(w + y);
        planes[3] = Normalized(w - y);
        planes[4] = Normalized(w + z);
        planes[5] = Normalized(w - z);
    }

    static Plane Normalized(Vector4 v) => Plane.Normalize(new Plane(v));
}
