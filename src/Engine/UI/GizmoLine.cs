/*
 * Holds one debug line in world space, with the colour Gizmos had when it was drawn.
 */
using System.Numerics;

namespace Engine.UI;

public readonly record struct GizmoLine(Vector3 From, Vector3 To, Color Color);
