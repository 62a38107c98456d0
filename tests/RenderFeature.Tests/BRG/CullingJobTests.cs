/*
 * Checks the visibility decisions of the culling job against hand-picked, random and extreme
 * boxes. The plane-by-plane test is the reference: the hand-picked cases pin its tolerance, and
 * the random ones then require the wide test to agree with it. The extreme cases also compare what
 * the scheduled job writes. Tests that schedule the job own their persistent native arrays and
 * dispose them at the end.
 */
using System.Numerics;
using BRG;
using Engine.Jobs;

namespace RenderFeature.Tests.BRG;

public sealed class CullingJobTests
{
    // Plane 0 is x >= 0; the other five are far away.
    static readonly Plane[] Planes =
    [
        new(Vector3.UnitX, 0f), new(-Vector3.UnitX, 1000f), new(Vector3.UnitY, 1000f),
        new(-Vector3.UnitY, 1000f), new(Vector3.UnitZ, 1000f), new(-Vector3.UnitZ, 1000f),
    ];

    /// <summary>
    /// A box stays while its moved x plus its extent reaches at least -0.1, the extent being 1 at
    /// scale 1 and 0 at scale -1. With the offset, 4 - 5.05 + 1 = -0.05 stays and 4 - 5.2 + 1 =
    /// -0.2 is culled. NaN in position, scale or offset culls the box.
    /// </summary>
    public static TheoryData<float, float, float, bool> Boxes => new()
    {
        // x, scale (all axes), offset x, visible
        { -0.1f, -1f, 0f, true },                              // scale -1: no extent; exactly 0.1 outside stays
        { MathF.BitDecrement(-0.1f), -1f, 0f, false },         // a little further is culled
        { -1.1f, 1f, 0f, false },                              // -1.1 + 1 rounds below -0.1
        { -1.0999999f, 1f, 0f, true },
        { 4f, 1f, -5.05f, true },                              // the offset moves it to -1.05
        { 4f, 1f, -5.2f, false },
        { float.NaN, 1f, 0f, false },
        { 5f, float.NaN, 0f, false },
        { 5f, 1f, float.NaN, false },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Box_is_culled_only_when_wholly_beyond_the_tolerance(float x, float scale, float offsetX, bool visible)
    {
        var positions = new NativeArray<Vector3>(1, Allocator.Persistent);
        var scales = new NativeArray<Vector3>(1, Allocator.Persistent);
        var visibility = new NativeArray<bool>(1, Allocator.Persistent);
        positions[0] = new Vector3(x, 0, 0);
        scales[0] = new Vector3(scale);
        var job = new BRG_RenderManager.CullingJob(positions, scales, Planes, new Vector3(offsetX, 0, 0), visibility);

        job.Schedule(1, 64).Complete();

        Assert.Equal(visible, visibility[0]);
        // The direct call expects a point that has already been moved, so the offset is added
        // here; the scheduled job adds it by itself.
        Assert.Equal(visible, job.IsPointInFrustum(positions[0] + job.MoveOffset, scales[0]));
        positions.Dispose();
        scales.Dispose();
        visibility.Dispose();
    }

    [Fact]
    public void Wide_test_agrees_with_the_plane_by_plane_test_over_random_boxes_and_frusta()
    {
        // The fixed seed makes a failing box come up again on the next run.
        var random = new Random(7);
        float Next(float range) => (float)(random.NextDouble() * 2 - 1) * range;
        var planes = new Plane[6];
        for (int frustum = 0; frustum < 50; frustum++)
        {
            // Normalizing divides the distance by the normal's length too, so a plane can lie
            // further than 20 from the origin. Unit normals make the tolerance a true distance.
            for (int p = 0; p < 6; p++) planes[p] = Plane.Normalize(new Plane(Next(1), Next(1), Next(1), Next(20)));
            // This job is never scheduled; only its point tests are called, with the box passed
            // in, so empty arrays will do.
            var job = new BRG_RenderManager.CullingJob(default, default, planes, Vector3.Zero, default);
            for (int i = 0; i < 200; i++)
            {
                var point = new Vector3(Next(30), Next(30), Next(30));
                var scale = new Vector3(Next(3), Next(3), Next(3));
                Assert.Equal(job.IsPointInFrustum(point, scale), job.IsPointInFrustumWide(point, scale));
            }
        }
    }

    /// <summary>
    /// Values where two ways of computing the same sum tend to part: infinities of opposite sign
    /// add up to NaN, the largest floats overflow, 1e-40 is denormal, and zero comes with both
    /// signs. As a scale, -1 gives a box without extent.
    /// </summary>
    static readonly float[] Extremes =
    [
        float.PositiveInfinity, float.NegativeInfinity, float.NaN, float.Epsilon, -float.Epsilon, 1e-40f,
        float.MaxValue, float.MinValue, 1e30f, -1e30f, 0f, -0f, -1f,
    ];

    [Fact]
    public void Wide_test_agrees_with_the_plane_by_plane_test_with_infinities_NaN_denormals_and_huge_values()
    {
        var random = new Random(11);
        // About one pick in three is an extreme, which ignores the range; the rest are spread
        // evenly from -range up to range.
        float Pick(float range) => random.Next(3) == 0
            ? Extremes[random.Next(Extremes.Length)]
            : (float)(random.NextDouble() * 2 - 1) * range;
        var planes = new Plane[6];
        const int count = 400;
        var positions = new NativeArray<Vector3>(count, Allocator.Persistent);
        var scales = new NativeArray<Vector3>(count, Allocator.Persistent);
        var visibility = new NativeArray<bool>(count, Allocator.Persistent);
        for (int frustum = 0; frustum < 40; frustum++)
        {
            // Ordinary frusta mostly; now and then a plane with an extreme component as well.
            for (int p = 0; p < 6; p++)
                planes[p] = frustum % 4 == 3
                    ? new Plane(Pick(1), Pick(1), Pick(1), Pick(20))
                    : Plane.Normalize(new Plane(Next(random, 1), Next(random, 1), Next(random, 1), Next(random, 20)));
            for (int i = 0; i < count; i++)
            {
                positions[i] = new Vector3(Pick(30), Pick(30), Pick(30));
                scales[i] = new Vector3(Pick(3), Pick(3), Pick(3));
            }
            // Each fifth frustum moves its boxes, and each fourth has unnormalized planes that may
            // hold extremes. The two meet at frustum 19 and 39, where planes, boxes and offset can
            // be extreme together.
            var offset = frustum % 5 == 4 ? new Vector3(Pick(10), Pick(10), Pick(10)) : Vector3.Zero;
            var job = new BRG_RenderManager.CullingJob(positions, scales, planes, offset, visibility);

            // The job must be complete before the results are read and before the next round
            // overwrites the same arrays.
            job.Schedule(count, 64).Complete();

            for (int i = 0; i < count; i++)
            {
                var point = positions[i] + offset;
                bool expected = job.IsPointInFrustum(point, scales[i]);
                // On a mismatch the message carries the inputs, which a plain equality assert on
                // two booleans would not show.
                Assert.True(expected == job.IsPointInFrustumWide(point, scales[i]), $"frustum {frustum}, point {point}, scale {scales[i]}");
                Assert.Equal(expected, visibility[i]);
            }
        }
        positions.Dispose();
        scales.Dispose();
        visibility.Dispose();
    }

    static float Next(Random random, float range) => (float)(random.NextDouble() * 2 - 1) * range;
}
