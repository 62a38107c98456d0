/*
 * Casts rays at box and sphere colliders and checks hit or miss just inside and just outside a
 * distance worked out by hand. Colliders join a world shared by the tests, and Raycast searches
 * that world without being given a collider. The constructor therefore resets the PlayerLoop
 * before each case, so no collider or setting is left from the one before.
 */
using System.Numerics;

namespace Engine.Tests.Collisions;

public sealed class RaycastTests
{
    public RaycastTests() => PlayerLoop.Reset();

    /// <summary>
    /// The new collider has the default size of 1, so a box centred at z = 5 has its near face at
    /// 4.5.
    /// </summary>
    static BoxCollider Box(Vector3 position, int layer = 0)
    {
        var obj = new SceneObject("box") { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The maximum distance is inclusive: 4.5 just touches the near face and hits.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(4.5f, true)]
    [InlineData(4.4f, false)]
    [InlineData(float.PositiveInfinity, true)]
    public void A_ray_hits_a_box_within_its_maximum_distance(float maxDistance, bool hit)
    {
        Box(new Vector3(0, 0, 5));
        Assert.Equal(hit, Physics.Raycast(Vector3.Zero, Vector3.UnitZ, maxDistance, ~0));
    }

    [Fact]
    public void Zero_backward_and_masked_rays_hit_nothing()
    {
        Box(new Vector3(0, 0, 5), layer: 8);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.Zero, 100f, ~0));
        Assert.False(Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, 100f, ~0));
        // The mask names the layers a ray may hit. This one leaves out only layer 8, where the box
        // is, and the next one names none.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~(1 << 8)));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, 0));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, LayerMask.GetMask("Water") | (1 << 8)));
    }

    [Fact]
    public void A_ray_that_starts_inside_a_collider_does_not_hit_it()
    {
        Box(Vector3.Zero).Size = new Vector3(4, 4, 4);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, ~0));
    }

    [Fact]
    public void A_box_turns_and_stretches_with_its_transform()
    {
        var box = Box(new Vector3(0, 0, 5));
        box.Transform.LocalScale = new Vector3(4, 1, 1);
        // Stretched along X only, the box still begins at z = 4.5, out of reach at 3.1.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.1f, ~0));

        // Turned a quarter about Y, its long local X axis lies along world Z: it spans z from 3 to 7.
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 3.1f, ~0));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2.9f, ~0));
        // From the side the turned box is only 1 thick, so its face lies at x = -0.5, which is 9.5
        // from the start.
        Assert.True(Physics.Raycast(new Vector3(-10, 0, 5), Vector3.UnitX, 9.6f, ~0));
        Assert.False(Physics.Raycast(new Vector3(-10, 0, 5), Vector3.UnitX, 9.4f, ~0));
    }

    [Fact]
    public void A_collider_follows_its_parent_and_its_own_centre()
    {
        var parent = new SceneObject("parent");
        var box = Box(Vector3.Zero);
        box.Transform.SetParent(parent.Transform);
        box.Center = new Vector3(0, 0, 5);
        // Moving the parent after attaching the box must carry the collider along. Its centre is
        // then at (0, 10, 5), so the ray from the origin passes beneath it.
        parent.Transform.Position = new Vector3(0, 10, 0);

        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, ~0));
        Assert.True(Physics.Raycast(new Vector3(0, 10, 0), Vector3.UnitZ, 4.6f, ~0));
    }

    /// <summary>
    /// The largest scale, 3 on Y, applies in each direction and makes the radius 1.5. The near
    /// point is at 8.5, and a ray moved sideways hits up to 1.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 8.6f, true)]
    [InlineData(0f, 8.4f, false)]
    [InlineData(1.4f, 100f, true)]
    [InlineData(1.6f, 100f, false)]
    public void A_sphere_grows_with_the_largest_axis_of_its_scale(float sideOffset, float maxDistance, bool hit)
    {
        var obj = new SceneObject("ball");
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.Transform.LocalScale = new Vector3(1, 3, 1);
        obj.AddComponent<SphereCollider>().Radius = 0.5f;

        // The direction has length 2, yet distance is measured in world units: if it counted
        // multiples of the direction, 8.4 would reach the ball.
        Assert.Equal(hit, Physics.Raycast(new Vector3(sideOffset, 0, 0), Vector3.UnitZ * 2f, maxDistance, ~0));
    }

    [Fact]
    public void Triggers_count_as_the_global_setting_says_until_a_new_game()
    {
        Box(new Vector3(0, 0, 5)).IsTrigger = true;
        Assert.True(Physics.QueriesHitTriggers);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, ~0));

        Physics.QueriesHitTriggers = false;
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, ~0));

        PlayerLoop.Reset();
        Assert.True(Physics.QueriesHitTriggers);
        // Triggers count again here, so the miss shows that the reset also removed the collider.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, ~0));
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_hit_nothing()
    {
        var box = Box(new Vector3(0, 0, 5));
        bool Hit() => Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, ~0);

        box.Enabled = false;
        Assert.False(Hit());
        box.Enabled = true;
        Assert.True(Hit());
        box.SceneObject.SetActive(false);
        Assert.False(Hit());
        // Made active again first, so that the last miss can only come from the destruction.
        box.SceneObject.SetActive(true);
        EngineObject.DestroyImmediate(box.SceneObject);
        Assert.False(Hit());
    }

    [Fact]
    public void Colliders_also_work_while_a_scene_is_edited()
    {
        // Replaces the constructor's reset with one that is not playing, before the box is
        // created.
        PlayerLoop.Reset(playing: false);
        Box(new Vector3(0, 0, 5));
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10f, ~0));
    }
}
