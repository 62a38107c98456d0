using System.Numerics;
using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>
/// Cascade fitting for a directional light's shadow atlas, plain math over matrices: split distances from ratios of the
/// shadow distance, a bounding sphere per slice of the camera frustum (it depends only on the camera's projection, so
/// it keeps its size while the camera turns), and an orthographic light view around the sphere whose centre is snapped
/// to whole shadow texels, so that shadow edges stay put while the camera moves.
/// </summary>
public static class DirectionalCascades
{
    /// <summary>Texels kept around each cascade's sphere inside its tile, so that filter taps near the rim read the same cascade.</summary>
    public const int GuardTexels = 4;

    /// <summary>The largest square tile size at which <paramref name="tileCount"/> tiles fit into the atlas; 0 when none fits.</summary>
    public static int MaxTileResolution(int atlasWidth, int atlasHeight, int tileCount)
    {
        if (atlasWidth <= 0 || atlasHeight <= 0 || tileCount <= 0) return 0;
        int best = 0;
        for (int columns = 1; columns <= tileCount; columns++)
        {
            int rows = (tileCount + columns - 1) / columns;
            best = Math.Max(best, Math.Min(atlasWidth / columns, atlasHeight / rows));
        }
        return best;
    }

    /// <summary>Where tile <paramref name="index"/> lies: tiles fill rows from the bottom left, as many to a row as fit.</summary>
    public static (int X, int Y) TileOffset(int index, int resolution, int atlasWidth)
    {
        int columns = Math.Max(1, atlasWidth / resolution);
        return (index % columns * resolution, index / columns * resolution);
    }

    /// <summary>
    /// The view distances that cascade <paramref name="index"/> of <paramref name="count"/> spans: from the camera's near plane,
    /// through the split ratios (shares of <paramref name="shadowDistance"/>), to the shadow distance. False for an empty or
    /// reversed span and for values that are not finite.
    /// </summary>
    public static bool TrySplit(float near, float shadowDistance, Vector3 ratios, int count, int index, out float from, out float to)
    {
        from = to = 0f;
        if (count < 1 || count > RenderPipelineSettings.MaxCascades || (uint)index >= (uint)count) return false;
        from = index == 0 ? near : Ratio(ratios, index - 1) * shadowDistance;
        to = index == count - 1 ? shadowDistance : Ratio(ratios, index) * shadowDistance;
        return float.IsFinite(from) && float.IsFinite(to) && to > from && to > 0f;
    }

    static float Ratio(Vector3 ratios, int i) => i switch { 0 => ratios.X, 1 => ratios.Y, _ => ratios.Z };

    /// <summary>
    /// The smallest sphere centred on the slice's axis that holds the part of the camera frustum between view distances
    /// <paramref name="from"/> and <paramref name="to"/>; world space, centre in x, y, z and radius in w.
    /// </summary>
    public static Vector4 FrustumSliceSphere(in Matrix4x4 cameraToWorld, in Matrix4x4 projection, float from, float to)
    {
        Matrix4x4.Invert(projection, out var clipToView);
        Span<Vector3> nearCorners = stackalloc Vector3[4];
        Span<Vector3> farCorners = stackalloc Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1f : 1f, y = (i & 2) == 0 ? -1f : 1f;
            var onNear = Unproject(new Vector4(x, y, -1f, 1f), clipToView);
            var onFar = Unproject(new Vector4(x, y, 1f, 1f), clipToView);
            nearCorners[i] = AtDistance(onNear, onFar, from);
            farCorners[i] = AtDistance(onNear, onFar, to);
        }
        var nearCentre = Average(nearCorners);
        var farCentre = Average(farCorners);
        float nearRadiusSq = MaxDistanceSquared(nearCorners, nearCentre);
        float farRadiusSq = MaxDistanceSquared(farCorners, farCentre);
        var axis = farCentre - nearCentre;
        float lengthSq = axis.LengthSquared();
        // Along the axis, the point as far from the near corners as from the far ones, kept within the slice.
        float t = lengthSq > 0f ? Math.Clamp((lengthSq + farRadiusSq - nearRadiusSq) / (2f * lengthSq), 0f, 1f) : 0f;
        var centre = nearCentre + axis * t;
        float radius = MathF.Sqrt(MathF.Max(
            Vector3.DistanceSquared(centre, nearCentre) + nearRadiusSq,
            Vector3.DistanceSquared(centre, farCentre) + farRadiusSq));
        return new Vector4(Vector3.Transform(centre, cameraToWorld), radius);
    }

    /// <summary>
    /// The light's view and orthographic projection (OpenGL clip space) for one cascade of a tile of
    /// <paramref name="resolution"/> texels: looking along the light, centred on the sphere's centre snapped to whole
    /// texels, reaching <paramref name="casterReach"/> (at least the radius) plus <paramref name="nearPlane"/> towards
    /// the light so that casters outside the sphere still land in the map. Returns the sphere around the snapped centre.
    /// </summary>
    public static Vector4 FitLight(Vector4 sphere, Quaternion lightRotation, int resolution, float casterReach, float nearPlane,
        out Matrix4x4 view, out Matrix4x4 projection)
    {
        float radius = sphere.W;
        int guard = resolution >= 16 * GuardTexels ? GuardTexels : 0;
        float halfSize = radius * resolution / (resolution - 2 * guard);
        float texel = 2f * halfSize / resolution;
        var toLight = Quaternion.Conjugate(lightRotation);
        var local = Vector3.Transform(new Vector3(sphere.X, sphere.Y, sphere.Z), toLight);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        var centre = Vector3.Transform(local, lightRotation);

        var placement = Matrix4x4.CreateFromQuaternion(lightRotation) * Matrix4x4.CreateTranslation(centre);
        Matrix4x4.Invert(placement, out var worldToLight);
        view = worldToLight * Matrix4x4.CreateScale(1f, 1f, -1f);
        float back = MathF.Max(casterReach, halfSize) + MathF.Max(nearPlane, 0f);
        projection = ClipSpace.Orthographic(-halfSize, halfSize, -halfSize, halfSize, -back, halfSize);
        return new Vector4(centre, radius);
    }

    /// <summary>
    /// World to shadow atlas: x and y in 0..1 over the whole atlas, inside the tile at (<paramref name="offsetX"/>,
    /// <paramref name="offsetY"/>), and z the depth the device stores (0 near, 1 far).
    /// </summary>
    public static Matrix4x4 ShadowTransform(in Matrix4x4 view, in Matrix4x4 projection, int offsetX, int offsetY, int resolution,
        int atlasWidth, int atlasHeight)
    {
        float sx = 0.5f * resolution / atlasWidth, sy = 0.5f * resolution / atlasHeight;
        var toAtlas = new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, 1, 0,
            sx + (float)offsetX / atlasWidth, sy + (float)offsetY / atlasHeight, 0, 1);
        return view * ClipSpace.ToDeviceDepth(projection) * toAtlas;
    }

    static Vector3 Unproject(Vector4 clip, in Matrix4x4 clipToView)
    {
        var v = Vector4.Transform(clip, clipToView);
        return new Vector3(v.X, v.Y, v.Z) / v.W;
    }

    // View space looks down -Z: a view distance d lies at z = -d.
    static Vector3 AtDistance(Vector3 onNear, Vector3 onFar, float distance)
    {
        float span = onNear.Z - onFar.Z;
        float t = span != 0f ? (distance + onNear.Z) / span : 0f;
        return onNear + (onFar - onNear) * t;
    }

    static Vector3 Average(ReadOnlySpan<Vector3> points)
    {
        var sum = Vector3.Zero;
        foreach (var p in points) sum += p;
        return sum / points.Length;
    }

    static float MaxDistanceSquared(ReadOnlySpan<Vector3> points, Vector3 centre)
    {
        float max = 0f;
        foreach (var p in points) max = MathF.Max(max, Vector3.DistanceSquared(p, centre));
        return max;
    }
}
