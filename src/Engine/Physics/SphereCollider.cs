/*
 * Intersects a ray with a world-space sphere by projecting the centre onto the ray and stepping
 * back half the chord; an origin inside or on the sphere counts as a miss.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere around a local centre; its radius grows with the largest axis of the world scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    internal override bool TryRaycast(Vector3 origin, Vector3 unitDirection, out float distance)
    {
        distance = 0f;
        var scale = Vector3.Abs(Transform.LossyScale);
        float radius = MathF.Abs(Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
        var toCenter = Transform.TransformPoint(Center) - origin;
        float outsideSq = toCenter.LengthSquared() - radius * radius;
        if (outsideSq <= 0f) return false;
        float along = Vector3.Dot(toCenter, unitDirection);
        // Holds only for a unit direction. With the centre 5 ahead and radius 1, outsideSq is 24
        // and this is 25 - 24 = 1, so the distance is 5 - 1 = 4.
        float halfChordSq = along * along - outsideSq;
        if (along < 0f || halfChordSq < 0f) return false;
        distance = along - MathF.Sqrt(halfChordSq);
        return true;
    }
}
