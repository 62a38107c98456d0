using System.Numerics;

namespace Engine.UI;

/// <summary>Collects debug lines in world space for the gizmo overlay.</summary>
public sealed class Gizmos
{
    readonly List<GizmoLine> _lines = [];

    /// <summary>The colour of the lines drawn next.</summary>
    public Color Color { get; set; } = Color.White;

    public IReadOnlyList<GizmoLine> Lines => _lines;

    public void DrawLine(Vector3 from, Vector3 to) => _lines.Add(new GizmoLine(from, to, Color));

    public void Clear() => _lines.Clear();
}
