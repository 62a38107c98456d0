/*
 * Checks the geometry behind cascaded directional shadows step by step: tile size and offsets in
 * the atlas, split distances, a bounding sphere for a frustum slice, the light's view and
 * projection around a sphere, and the transform into the tile. Spheres travel as a Vector4 with
 * the centre in X, Y, Z and the radius in W. CameraToWorld and SliceCorners work out the slice
 * separately, so the sphere is compared with independent geometry.
 */
using System.Numerics;
using Engine.Pipeline;
using Engine.Rendering;

namespace RenderFeature.Tests.Shadow;

public sealed class CascadeMathTests
{
    /// <summary>
    /// For 3 tiles in 2048 by 1024, three columns give 2048 / 3 = 682, while two columns of two
    /// rows give only 512. For 5 tiles in 1024 by 1024, three columns and two rows give 341.
    /// </summary>
    [Theory]
    [InlineData(2048, 2048, 1, 2048)]
    [InlineData(2048, 2048, 2, 1024)]
    [InlineData(2048, 2048, 3, 1024)]
    [InlineData(2048, 2048, 4, 1024)]
    [InlineData(2048, 1024, 2, 1024)]
    [InlineData(2048, 1024, 3, 682)]
    [InlineData(1024, 1024, 5, 341)]
    [InlineData(512, 4096, 4, 512)]
    [InlineData(0, 1024, 1, 0)]
    public void The_tile_is_the_largest_square_that_fits_every_tile(int width, int height, int tiles, int expected)
    {
        int tile = DirectionalCascades.MaxTileResolution(width, height, tiles);

        Assert.Equal(expected, tile);
        if (tile == 0) return;
        for (int i = 0; i < tiles; i++)
        {
            var (x, y) = DirectionalCascades.TileOffset(i, tile, width);
            Assert.True(x + tile <= width && y + tile <= height, $"tile {i} at {x}, {y}");
        }
        // One texel more per side must leave room for fewer tiles than asked: at 683, 2048 by 1024
        // holds 2 times 1, less than 3.
        Assert.True((width / (tile + 1)) * (height / (tile + 1)) < tiles, "a larger tile would fit too");
    }

    [Theory]
    [InlineData(0.3f, 50f, 0.25f, 1f, 0)]
    [InlineData(0.3f, 50f, 0.25f, 1f, 1)]
    public void Splits_run_from_the_near_plane_through_the_ratios_to_the_shadow_distance(float near, float distance, float ratio, float unused, int index)
    {
        Assert.True(DirectionalCascades.TrySplit(near, distance, new Vector3(ratio, unused, unused), 2, index, out float from, out float to));
        // The ratio scales the shadow distance: 0.25 * 50 = 12.5, where slice 0 ends and slice 1
        // begins.
        Assert.Equal(index == 0 ? (near, 12.5f) : (12.5f, distance), (from, to));
        // Three refusals: ratios that fall (15 down to 10), a NaN ratio, and an index equal to the
        // cascade count.
        Assert.False(DirectionalCascades.TrySplit(near, distance, new Vector3(0.3f, 0.2f, 1f), 3, 1, out _, out _));
        Assert.False(DirectionalCascades.TrySplit(near, distance, new Vector3(float.NaN, 1f, 1f), 2, 0, out _, out _));
        Assert.False(DirectionalCascades.TrySplit(near, distance, Vector3.One, 2, 2, out _, out _));
    }

    /// <summary>
    /// System.Numerics applies the leftmost matrix first, so Z is flipped before the rotation: view
    /// space looks along -Z, while the rotation turns a +Z forward.
    /// </summary>
    static Matrix4x4 CameraToWorld(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateScale(1f, 1f, -1f) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);

    static IEnumerable<Vector3> SliceCorners(Matrix4x4 cameraToWorld, float fov, float aspect, float from, float to)
    {
        foreach (float d in new[] { from, to })
        {
            // Dividing by 360 gives half the angle in radians. At 60 degrees and d = 12, h is
            // about 6.93, and w about 12.3 at 16:9.
            float h = MathF.Tan(fov * MathF.PI / 360f) * d, w = h * aspect;
            foreach (var (x, y) in new[] { (-w, -h), (w, -h), (-w, h), (w, h) })
                yield return Vector3.Transform(new Vector3(x, y, -d), cameraToWorld);
        }
    }

    [Theory]
    [InlineData(60f, 16f / 9f, 0.1f, 12f)]
    [InlineData(60f, 16f / 9f, 12f, 50f)]
    [InlineData(30f, 1f, 1f, 200f)]
    [InlineData(90f, 0.5f, 5f, 6f)]
    public void The_slice_sphere_holds_the_slice_and_keeps_its_size_as_the_camera_moves(float fov, float aspect, float from, float to)
    {
        var projection = ClipSpace.Perspective(fov, aspect, 0.1f, 500f);
        // Kept from the first pose, so later poses must give the same radius; a changing radius
        // would change the world size of a texel.
        float? radius = null;
        foreach (var (position, rotation) in new[]
                 {
                     (Vector3.Zero, Quaternion.Identity),
                     (new Vector3(10f, 3f, -7f), Quaternion.CreateFromYawPitchRoll(1.2f, 0.4f, 0f)),
                     (new Vector3(-3f, 40f, 2f), Quaternion.CreateFromYawPitchRoll(-2.5f, -1.1f, 0.3f)),
                 })
        {
            var cameraToWorld = CameraToWorld(position, rotation);
            var sphere = DirectionalCascades.FrustumSliceSphere(cameraToWorld, projection, from, to);
            var centre = new Vector3(sphere.X, sphere.Y, sphere.Z);
            Assert.All(SliceCorners(cameraToWorld, fov, aspect, from, to), c => Assert.True(Vector3.Distance(c, centre) <= sphere.W * 1.0001f));
            radius ??= sphere.W;
            Assert.Equal(radius.Value, sphere.W, radius.Value * 1e-5f);
        }
        // No wider than the sphere around the slice's middle on the axis.
        var middle = new Vector3(0f, 0f, -(from + to) / 2f);
        Assert.True(radius <= SliceCorners(Matrix4x4.Identity, fov, aspect, from, to).Max(c => Vector3.Distance(c, middle)) * 1.0001f);
    }

    [Theory]
    [InlineData(256)]
    [InlineData(1024)]
    [InlineData(2048)]
    public void The_light_fit_snaps_to_whole_texels_and_keeps_the_sphere_inside_the_tile(int resolution)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.9f, 0f);
        var watched = new Vector3(1.234f, 0.5f, -2.1f);
        // The sphere moves a little each step while the watched point stands still. The point's
        // place within its texel must stay the same to two decimals, which needs the fit to move
        // in whole texels.
        double? fraction = null;
        for (int step = 0; step < 6; step++)
        {
            var sphere = new Vector4(3f + step * 0.137f, 1f, step * 0.291f, 15f);
            var fitted = DirectionalCascades.FitLight(sphere, rotation, resolution, 0f, 0.2f, out var view, out var projection);
            var transform = DirectionalCascades.ShadowTransform(view, projection, 0, 0, resolution, resolution, resolution);

            // The tile fills the whole atlas here, so multiplying by the resolution turns 0 to 1
            // coordinates into texels.
            var texel = Vector4.Transform(new Vector4(watched, 1f), transform) * resolution;
            double f = texel.X - Math.Floor(texel.X);
            fraction ??= f;
            Assert.Equal(fraction.Value, f, 2);

            var centre = new Vector3(fitted.X, fitted.Y, fitted.Z);
            var right = Vector3.Transform(Vector3.UnitX, rotation) * fitted.W;
            var up = Vector3.Transform(Vector3.UnitY, rotation) * fitted.W;
            foreach (var rim in new[] { centre + right, centre - right, centre + up, centre - up })
            {
                var uv = Vector4.Transform(new Vector4(rim, 1f), transform) * resolution;
                Assert.InRange(uv.X, 0f, resolution);
                Assert.InRange(uv.Y, 0f, resolution);
            }
        }
    }

    [Fact]
    public void The_shadow_transform_maps_the_sphere_into_its_tile_with_depth_growing_away_from_the_light()
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        var sphere = new Vector4(0f, 0f, 0f, 10f);
        var fitted = DirectionalCascades.FitLight(sphere, rotation, 1024, 0f, 0.2f, out var view, out var projection);
        var transform = DirectionalCascades.ShadowTransform(view, projection, 1024, 0, 1024, 2048, 1024);
        // The light shines along its +Z, which this pitch turns straight down, so toLight points
        // straight up.
        var toLight = -Vector3.Transform(Vector3.UnitZ, rotation);

        // Uses the fitted centre, since snapping may have moved it off the one passed in.
        var centre = Vector4.Transform(new Vector4(fitted.X, fitted.Y, fitted.Z, 1f), transform);
        var nearer = Vector4.Transform(new Vector4(new Vector3(fitted.X, fitted.Y, fitted.Z) + toLight * 5f, 1f), transform);

        // The tile starts at 1024 in a 2048 wide atlas, so its centre is (1024 + 512) / 2048 =
        // 0.75; vertically it is 512 / 1024 = 0.5.
        Assert.Equal(0.75f, centre.X, 3);
        Assert.Equal(0.5f, centre.Y, 3);
        Assert.InRange(centre.Z, 0.01f, 0.99f);
        Assert.True(nearer.Z < centre.Z && nearer.Z > 0f, $"depth {nearer.Z} towards the light against {centre.Z}");
        Assert.Equal(1f, centre.W, 5);
    }
}
