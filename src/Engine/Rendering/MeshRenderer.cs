/*
 * Gives the base renderer a serialized mesh and world bounds, a zero-size box when none is alive.
 */
namespace Engine.Rendering;

/// <summary>Draws a mesh at its transform.</summary>
public sealed class MeshRenderer : Renderer
{
    [field: SerializeField]
    public Mesh? Mesh { get; set; }

    public override Bounds Bounds => Mesh.IsAlive() ? Mesh!.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
