using System.Numerics;
using System.Runtime.Intrinsics;
using Engine.Jobs;

namespace BRG;

public sealed partial class BRG_RenderManager
{
    /// <summary>
    /// Tests each instance's box (half-size scale / 2 + 0.5 around its offset position) against six planes
    /// and writes its visibility flag. Run as a parallel-for; an item touches only its own index.
    /// </summary>
    public readonly struct CullingJob : IJobParallelFor
    {
        const float Tolerance = -0.1f;

        public readonly NativeArray<Vector3> Positions;
        public readonly NativeArray<Vector3> Scales;
        public readonly Vector4 FrustumPlanes0;
        public readonly Vector4 FrustumPlanes1;
        public readonly Vector4 FrustumPlanes2;
        public readonly Vector4 FrustumPlanes3;
        public readonly Vector4 FrustumPlanes4;
        public readonly Vector4 FrustumPlanes5;
        public readonly Vector3 MoveOffset;
        public readonly NativeArray<bool> Visibility;

        // The six planes by component across lanes, for the wide test.
        readonly Vector256<float> _planeX, _planeY, _planeZ, _planeW, _absX, _absY, _absZ;

        public CullingJob(NativeArray<Vector3> positions, NativeArray<Vector3> scales, ReadOnlySpan<Plane> planes,
            Vector3 moveOffset, NativeArray<bool> visibility)
        {
            Positions = positions;
            Scales = scales;
            FrustumPlanes0 = AsVector(planes[0]);
            FrustumPlanes1 = AsVector(planes[1]);
            FrustumPlanes2 = AsVector(planes[2]);
            FrustumPlanes3 = AsVector(planes[3]);
            FrustumPlanes4 = AsVector(planes[4]);
            FrustumPlanes5 = AsVector(planes[5]);
            MoveOffset = moveOffset;
            Visibility = visibility;
            _planeX = Lanes(planes, static plane => plane.Normal.X);
            _planeY = Lanes(planes, static plane => plane.Normal.Y);
            _planeZ = Lanes(planes, static plane => plane.Normal.Z);
            _planeW = Lanes(planes, static plane => plane.D);
            _absX = Vector256.Abs(_planeX);
            _absY = Vector256.Abs(_planeY);
            _absZ = Vector256.Abs(_planeZ);
        }

        static Vector4 AsVector(Plane plane) => new(plane.Normal, plane.D);

        // The spare lanes repeat plane 0, so they fail exactly when plane 0 fails: a fixed padding plane would
        // turn an infinite extent into 0 × ∞ = NaN and cull a box the six-plane test keeps.
        static Vector256<float> Lanes(ReadOnlySpan<Plane> planes, Func<Plane, float> component) => Vector256.Create(
            component(planes[0]), component(planes[1]), component(planes[2]), component(planes[3]),
            component(planes[4]), component(planes[5]), component(planes[0]), component(planes[0]));

        public void Execute(int index)
        {
            var point = Positions[index] + MoveOffset;
            Visibility[index] = Vector256.IsHardwareAccelerated
                ? IsPointInFrustumWide(point, Scales[index])
                : IsPointInFrustum(point, Scales[index]);
        }

        public bool IsPointInFrustum(Vector3 point, Vector3 scale)
        {
            var halfExtents = scale * 0.5f + new Vector3(0.5f);
            return CheckPlane(FrustumPlanes0, point, halfExtents)
                & CheckPlane(FrustumPlanes1, point, halfExtents)
                & CheckPlane(FrustumPlanes2, point, halfExtents)
                & CheckPlane(FrustumPlanes3, point, halfExtents)
                & CheckPlane(FrustumPlanes4, point, halfExtents)
                & CheckPlane(FrustumPlanes5, point, halfExtents);
        }

        /// <summary>False only when the box lies wholly more than 0.1 outside the plane; false for any NaN.</summary>
        public static bool CheckPlane(Vector4 plane, Vector3 point, Vector3 halfExtents)
        {
            float distance = plane.W + ((plane.X * point.X + plane.Y * point.Y) + plane.Z * point.Z);
            float radius = (halfExtents.X * MathF.Abs(plane.X) + halfExtents.Y * MathF.Abs(plane.Y)) + halfExtents.Z * MathF.Abs(plane.Z);
            return distance + radius >= Tolerance;
        }

        /// <summary><see cref="IsPointInFrustum"/> with the six planes in the lanes of one vector: the same operations in the same order.</summary>
        public bool IsPointInFrustumWide(Vector3 point, Vector3 scale)
        {
            var halfExtents = scale * 0.5f + new Vector3(0.5f);
            var distance = _planeW + ((_planeX * Vector256.Create(point.X) + _planeY * Vector256.Create(point.Y)) + _planeZ * Vector256.Create(point.Z));
            var radius = (Vector256.Create(halfExtents.X) * _absX + Vector256.Create(halfExtents.Y) * _absY) + Vector256.Create(halfExtents.Z) * _absZ;
            var inside = Vector256.GreaterThanOrEqual(distance + radius, Vector256.Create(Tolerance));
            return inside.ExtractMostSignificantBits() == 0xFFu;
        }
    }
}
