using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The transform of a UI object: a rectangle anchored to its parent's rectangle. The anchors are fractions of the
/// parent's rectangle; the rectangle spans the anchors plus <see cref="SizeDelta"/>, and its <see cref="Pivot"/>
/// (a fraction of its own size) sits <see cref="AnchoredPosition"/> away from the pivot's point between the anchors.
/// A parent without a rectangle counts as an empty rectangle at its origin.
/// </summary>
public sealed class RectTransform : Transform
{
    Vector2 _anchoredPosition;
    float _localZ;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Width and height of the rectangle.</summary>
    public Vector2 Size => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>The bottom-left corner in the object's own space; the pivot is at the origin.</summary>
    public Vector2 RectMin => -Pivot * Size;

    /// <summary>X and Y follow from the anchors and the anchored position; Z is kept as set.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            var xy = AnchorReference + _anchoredPosition;
            return new Vector3(xy.X, xy.Y, _localZ);
        }
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            _localZ = value.Z;
        }
    }

    /// <summary>The four corners in the object's own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException($"corners of '{Name}' need room for 4 points, not {corners.Length}", nameof(corners));
        var min = RectMin;
        var max = min + Size;
        corners[0] = new Vector3(min.X, min.Y, 0);
        corners[1] = new Vector3(min.X, max.Y, 0);
        corners[2] = new Vector3(max.X, max.Y, 0);
        corners[3] = new Vector3(max.X, min.Y, 0);
    }

    /// <summary>The four corners in world space, bottom-left first, then clockwise.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var toWorld = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], toWorld);
    }

    Vector2 ParentSize => Parent is RectTransform parent ? parent.Size : Vector2.Zero;

    Vector2 ParentMin => Parent is RectTransform parent ? parent.RectMin : Vector2.Zero;

    /// <summary>Where the pivot sits, in the parent's space, when the anchored position is zero.</summary>
    Vector2 AnchorReference => ParentMin + ParentSize * (AnchorMin + (AnchorMax - AnchorMin) * Pivot);
}
