/*
 * Checks how RectTransform turns anchors, pivot, size and anchored position into world corners,
 * and how a parent canvas is looked up. The constructor resets the player loop and builds an 800
 * by 600 canvas centred on the origin, so its corners lie at ±400 and ±300. Child hangs a
 * rectangle under that canvas, or under another parent, and WorldCorners reads its four points
 * back in the order bottom left, top left, top right, bottom right.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests
{
    readonly RectTransform _canvas;

    public RectTransformTests()
    {
        PlayerLoop.Reset();
        var canvas = new SceneObject("canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        _canvas = (RectTransform)canvas.Transform;
        _canvas.SizeDelta = new Vector2(800, 600);
    }

    RectTransform Child(Action<RectTransform> setUp, Transform? parent = null)
    {
        var rect = (RectTransform)new SceneObject("child", rectTransform: true).Transform;
        // Parenting comes before setUp, so the layout values are assigned with the final parent in
        // place.
        rect.SetParent(parent ?? _canvas, worldPositionStays: false);
        setUp(rect);
        return rect;
    }

    static Vector3[] WorldCorners(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return corners;
    }

    [Fact]
    public void A_rectangle_anchored_at_the_parent_corner_gives_its_corners_bottom_left_first_then_clockwise()
    {
        var child = Child(r =>
        {
            r.AnchorMin = r.AnchorMax = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(100, 50);
            r.AnchoredPosition = new Vector2(10, 20);
        });

        // The anchor is the canvas corner (-400, -300). Adding (10, 20) gives the bottom left at
        // (-390, -280); the height of 50 leads up to -230 and the width of 100 across to -290.
        Assert.Equal([new(-390, -280, 0), new(-390, -230, 0), new(-290, -230, 0), new(-290, -280, 0)], WorldCorners(child));
        Assert.Equal(new Vector3(-390, -280, 0), child.Position);
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_size()
    {
        var child = Child(r =>
        {
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = new Vector2(-20, -20);
        });
        // With the anchors spread over the whole parent, SizeDelta is added to the parent's size:
        // 800 - 20 by 600 - 20.
        Assert.Equal(new Vector2(780, 580), child.Size);
        Assert.Equal(new Vector3(-390, -290, 0), WorldCorners(child)[0]);

        _canvas.SizeDelta = new Vector2(1000, 600);
        // The size is derived from the parent at the time of reading: a width of 1000 - 20 = 980
        // puts the right edge at 490, with no call on the child.
        Assert.Equal(new Vector3(490, 290, 0), WorldCorners(child)[2]);
    }

    [Fact]
    public void World_corners_move_turn_and_scale_with_the_canvas()
    {
        var child = Child(r => r.SizeDelta = new Vector2(100, 50));
        _canvas.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        _canvas.Position = new Vector3(1, 2, 3);
        var bottomLeft = WorldCorners(child)[0];
        // Half of the 100 by 50 size, scaled by 0.01, is 0.5 by 0.25 around the canvas position
        // (1, 2).
        Assert.Equal(1 - 0.5f, bottomLeft.X, 5);
        Assert.Equal(2 - 0.25f, bottomLeft.Y, 5);

        // Half a turn about Z carries the rectangle's own bottom left to the upper right in the
        // world, so both offsets change sign.
        _canvas.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        bottomLeft = WorldCorners(child)[0];
        Assert.Equal(1 + 0.5f, bottomLeft.X, 5);
        Assert.Equal(2 + 0.25f, bottomLeft.Y, 5);
    }

    [Fact]
    public void Setting_the_position_moves_the_anchored_position()
    {
        var child = Child(r => r.AnchorMin = r.AnchorMax = Vector2.One);
        child.LocalPosition = new Vector3(400, 300, 7);

        // The anchor is the canvas's top right corner, which is (400, 300) from its centre, so
        // this local position leaves no offset.
        Assert.Equal(Vector2.Zero, child.AnchoredPosition);
        child.Position = new Vector3(390, 280, 7);
        // The canvas is unscaled at the origin, so world and local positions agree: (390, 280) -
        // (400, 300) = (-10, -20).
        Assert.Equal(new Vector2(-10, -20), child.AnchoredPosition);
        Assert.Equal(7, child.LocalPosition.Z);
    }

    [Fact]
    public void Corners_need_room_for_four_points()
    {
        var error = Assert.Throws<ArgumentException>(() => _canvas.GetWorldCorners(new Vector3[3]));
        Assert.Contains("'canvas'", error.Message);
    }

    [Fact]
    public void The_nearest_active_canvas_among_the_parents_is_found()
    {
        var inner = Child(_ => { });
        inner.SceneObject.AddComponent<Canvas>();
        var leaf = Child(_ => { }, inner);
        var plain = new SceneObject("plain");
        // The chain is now canvas, inner, leaf, plain, with a Canvas on the first two. The search
        // has to pass leaf, which has none.
        plain.Transform.SetParent(leaf);

        Assert.IsType<RectTransform>(leaf.SceneObject.Transform);
        Assert.IsNotType<RectTransform>(plain.Transform);
        Assert.Same(inner.GetComponent<Canvas>(), plain.GetComponentInParent<Canvas>());

        inner.SceneObject.SetActive(false);
        // Plain is itself below the deactivated object, yet the search still climbs past inner to
        // the outer canvas.
        Assert.Same(_canvas.GetComponent<Canvas>(), plain.GetComponentInParent<Canvas>());
        Assert.Same(inner.GetComponent<Canvas>(), plain.GetComponentInParent<Canvas>(includeInactive: true));
        Assert.Null(new SceneObject("loose").GetComponentInParent<Canvas>());
    }
}
