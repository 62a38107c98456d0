/*
 * Pins down the camera's coordinate conventions, with expected values that can be worked out by
 * hand. An unrotated camera looks along world +z, while its view space looks down -z. The
 * constructor resets the player loop and fixes the screen at 800 x 600 before each test, because
 * the projection and pixel results depend on that size. The remaining tests cover the replaceable
 * culling matrix, the choice of main camera and the planes taken from the clip matrix.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    public CameraTests()
    {
        PlayerLoop.Reset();
        Screen.Width = 800;
        Screen.Height = 600;
    }

    static Camera MakeCamera(Vector3 position)
    {
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        return camera;
    }

    [Fact]
    public void View_space_looks_down_minus_z_and_clip_depth_spans_minus_one_to_one()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 100f;

        // The point lies five units in front of the camera at z = -10, so its view depth is -5.
        var view = Vector3.Transform(new Vector3(0, 0, -5), camera.WorldToCameraMatrix);
        Assert.Equal(new Vector3(0, 0, -5), view);

        // Takes a distance in front of the camera. The result keeps its W, and depth must be
        // divided by it before it can be compared with -1 and 1.
        Vector4 Clip(float distance) => Vector4.Transform(new Vector4(0, 0, -10 + distance, 1), camera.WorldToClipMatrix);
        var near = Clip(1f);
        var far = Clip(100f);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void World_to_screen_point_counts_pixels_from_the_bottom_left()
    {
        var camera = MakeCamera(new Vector3(0, 0, -10));
        camera.Orthographic = true;
        // Half the visible height: 6 units over 600 pixels make 100 pixels per unit. The point (4,
        // 3) is therefore 400 right and 300 up from the centre, at the top right corner.
        camera.OrthographicSize = 3f;

        var centre = camera.WorldToScreenPoint(Vector3.Zero);
        var topRight = camera.WorldToScreenPoint(new Vector3(4f, 3f, 0f));

        // The third value is the distance from the camera in world units, not a normalised depth.
        Assert.Equal(new Vector3(400, 300, 10), centre);
        Assert.Equal(800f, topRight.X, 3);
        Assert.Equal(600f, topRight.Y, 3);
    }

    [Fact]
    public void Culling_matrix_reads_the_view_frustum_until_set()
    {
        var camera = MakeCamera(Vector3.Zero);
        // Any matrix that differs from the camera's own would do; it shows that the value set is
        // returned and that a reset goes back to the view.
        var box = ClipSpace.Orthographic(-1, 1, -1, 1, 0, 1);

        Assert.False(camera.HasCustomCullingMatrix);
        Assert.Equal(camera.WorldToClipMatrix, camera.CullingMatrix);
        camera.CullingMatrix = box;
        Assert.Equal(box, camera.CullingMatrix);
        camera.ResetCullingMatrix();
        Assert.Equal(camera.WorldToClipMatrix, camera.CullingMatrix);
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one_marked_main()
    {
        var other = MakeCamera(Vector3.Zero);
        var main = MakeCamera(Vector3.Zero);
        main.IsMainCamera = true;

        Assert.Same(main, Camera.Main);
        main.Enabled = false;
        // A disabled main camera is not replaced by another enabled one, although the other is
        // still listed.
        Assert.Null(Camera.Main);
        Assert.Same(other, Assert.Single(Camera.AllCameras));
    }

    [Fact]
    public void Frustum_planes_point_inwards_in_the_order_left_right_bottom_top_near_far()
    {
        var camera = MakeCamera(Vector3.Zero);
        Span<Plane> planes = stackalloc Plane[6];
        GeometryUtility.CalculateFrustumPlanes(camera.WorldToClipMatrix, planes);

        Assert.True(Plane.DotCoordinate(planes[0], new Vector3(0, 0, 10)) > 0);
        Assert.True(planes[0].Normal.X > 0 && planes[1].Normal.X < 0);
        Assert.True(planes[2].Normal.Y > 0 && planes[3].Normal.Y < 0);
        Assert.True(planes[4].Normal.Z > 0 && planes[5].Normal.Z < 0);
        // The near plane faces +z and passes through z = near, so with a unit normal its D is
        // minus the near distance.
        Assert.Equal(-camera.NearClipPlane, planes[4].D, 4);
        Assert.True(GeometryUtility.TestPlanesAabb(planes, new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // Mirrors the box above to behind the camera, where it falls outside the near plane.
        Assert.False(GeometryUtility.TestPlanesAabb(planes, new Bounds(new Vector3(0, 0, -10), Vector3.One)));
    }
}
