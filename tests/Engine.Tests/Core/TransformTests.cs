/*
 * Checks rotations, positions, scales and parenting of transforms against values worked out by
 * hand. Forward is +Z, up is +Y and right is +X, and Euler angles are in degrees. Some tests set a
 * pose on a scene object's Transform and read it back, others call EulerAngles3 and QuaternionUtil
 * directly. Results are compared through AssertNear, because the float maths seldom gives exact
 * values.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TransformTests
{
    public TransformTests() => PlayerLoop.Reset();

    /// <summary>
    /// Compares by distance, so the tolerance covers the three components together and not each one
    /// alone.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-5f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // Worked by hand, one axis at a time, Z first, then X, then Y: a quarter turn about X takes forward (+Z) down
    // to -Y, about Y takes forward to +X, about Z takes right (+X) up to +Y.
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> Turns => new()
    {
        // euler degrees,      forward,          up,               right
        { new(90, 0, 0),   new(0, -1, 0), new(0, 0, 1),  new(1, 0, 0) },
        { new(0, 90, 0),   new(1, 0, 0),  new(0, 1, 0),  new(0, 0, -1) },
        { new(0, 0, 90),   new(0, 0, 1),  new(-1, 0, 0), new(0, 1, 0) },
        // X then Y: down stays down, right turns to back.
        { new(90, 90, 0),  new(0, -1, 0), new(1, 0, 0),  new(0, 0, -1) },
        // Z then Y: right turns up and stays up; forward turns right.
        { new(0, 90, 90),  new(1, 0, 0),  new(0, 0, 1),  new(0, 1, 0) },
        // Z then X: right turns up, then forward.
        { new(90, 0, 90),  new(0, -1, 0), new(-1, 0, 0), new(0, 0, 1) },
    };

    /// <summary>
    /// All three directions are checked, since a wrong order of the axes can still leave one of
    /// them right: for (90, 90, 0) forward is down whether or not the turn about Y follows.
    /// </summary>
    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_about_z_then_x_then_y(Vector3 euler, Vector3 forward, Vector3 up, Vector3 right)
    {
        var t = new SceneObject("t").Transform;
        t.EulerAngles = euler;

        AssertNear(forward, t.Forward);
        AssertNear(up, t.Up);
        AssertNear(right, t.Right);
    }

    /// <summary>
    /// X stays short of straight up or down, where the three angles are no longer unique. Angles
    /// come back from 0 up to 360, so 350 must not be read as -10 nor 270 as -90.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 200)]
    [InlineData(0, 270, 0)]
    [InlineData(89, 120, 5)]
    public void Euler_angles_read_back_as_set(float x, float y, float z)
    {
        var t = new SceneObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);

        // Degrees near 90 about X lose precision in the arc sine.
        AssertNear(new Vector3(x, y, z), t.LocalEulerAngles, tolerance: 1e-3f);
    }

    /// <summary>
    /// With X at 90 or -90, the turns about Y and Z act about the same line, so many pairs of them
    /// give one rotation. The angles may therefore differ, and the rotations are compared by where
    /// they take two axes, which is enough to fix a rotation.
    /// </summary>
    [Theory]
    [InlineData(90, 30, 40)]
    [InlineData(270, 30, 40)]
    [InlineData(-90, 200, 0)]
    public void Euler_angles_straight_down_or_up_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = EulerAngles3.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles3.ToQuaternion(EulerAngles3.FromQuaternion(q));

        AssertNear(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, back));
        AssertNear(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, back));
    }

    [Fact]
    public void Look_rotation_turns_forward_along_the_direction_and_keeps_up_as_close_as_it_can()
    {
        // The direction has length 3, so it need not be a unit vector.
        var right = QuaternionUtil.LookRotation(new Vector3(3, 0, 0), Vector3.UnitY);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, right));
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, right));

        // Looking 45 degrees upwards, the up axis cannot stay at +Y. It tips back to (0, 1, -1),
        // the closest direction at a right angle to forward.
        var tilted = QuaternionUtil.LookRotation(new Vector3(0, 1, 1), Vector3.UnitY);
        AssertNear(Vector3.Normalize(new Vector3(0, 1, 1)), Vector3.Transform(Vector3.UnitZ, tilted));
        AssertNear(Vector3.Normalize(new Vector3(0, 1, -1)), Vector3.Transform(Vector3.UnitY, tilted));

        // Direction and up are parallel here and leave the sideways axis open, so only forward is
        // checked. A zero direction gives no turn at all.
        var straightUp = QuaternionUtil.LookRotation(Vector3.UnitY, Vector3.UnitY);
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, straightUp));
        Assert.Equal(Quaternion.Identity, QuaternionUtil.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Fact]
    public void Look_at_points_forward_at_the_target()
    {
        var t = new SceneObject("t").Transform;
        t.Position = new Vector3(1, 0, 1);
        // The target lies straight behind, at offset (0, 0, -6), so this takes a half turn.
        t.LookAt(new Vector3(1, 0, -5));
        AssertNear(-Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Children_follow_a_moved_turned_and_scaled_parent()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        child.LocalScale = new Vector3(1, 3, 1);
        parent.Position = new Vector3(10, 0, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.EulerAngles = new Vector3(0, 90, 0);

        // The child's offset (1, 0, 0) is scaled to (2, 0, 0), turned about Y to (0, 0, -2) and
        // then moved by the parent's (10, 0, 0).
        AssertNear(new Vector3(10, 0, -2), child.Position);
        AssertNear(new Vector3(2, 6, 2), child.LossyScale);
        AssertNear(new Vector3(1, 0, 0), child.Forward);
        // The way back: the world offset (0, 0, -2) turns to (2, 0, 0) and is divided by the
        // child's world scale of 2 along X.
        AssertNear(new Vector3(1, 0, 0), child.InverseTransformPoint(child.Position + new Vector3(0, 0, -2)));
        AssertNear(child.Position, Vector3.Transform(Vector3.Zero, child.LocalToWorldMatrix));
        AssertNear(Vector3.Zero, Vector3.Transform(child.Position, child.WorldToLocalMatrix));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        a.Position = b.Position = new Vector3(1, 2, 3);

        // By default the world pose stays and the local one is worked out anew. With
        // worldPositionStays false, b keeps (1, 2, 3) as its local position and so moves in the
        // world.
        a.SetParent(parent);
        b.SetParent(parent, worldPositionStays: false);

        AssertNear(new Vector3(1, 2, 3), a.Position);
        AssertNear(Vector3.UnitZ, a.Forward);
        AssertNear(new Vector3(1, 2, 3), b.LocalPosition);
        // Children are listed in the order they were attached, and they no longer count as roots
        // of the scene.
        Assert.Equal([a, b], parent.Children);
        Assert.Same(b, parent.GetChild(1));
        Assert.Equal(2, parent.ChildCount);
        Assert.Equal(["parent"], SceneManager.ActiveScene.RootObjects.Select(o => o.Name));
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var parent = new SceneObject("parent").Transform;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);

        // The child already hangs below the parent, so this would close a loop that no walk up the
        // parents could leave. The message names the object being moved.
        var error = Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
        Assert.Contains("'parent'", error.Message);
    }
}
