/*
 * Collects per-draw values in a sheet of the same type a Material uses, keyed by the same
 * identifiers; colours go in as vectors.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Values for one draw that override its material's values of the same identifiers.</summary>
public sealed class MaterialPropertyBlock
{
    public ShaderPropertySheet Properties { get; } = new();

    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetColor(int id, Color value) => Properties.SetVector(id, value.ToVector4());
    public void SetMatrix(int id, Matrix4x4 value) => Properties.SetMatrix(id, value);
    public void SetTexture(int id, Texture? value) => Properties.SetTexture(id, value);
    public void SetBuffer(int id, GraphicsBuffer? value) => Properties.SetBuffer(id, value);
    /// <summary>
    /// A queued IndirectDraw refers to its block rather than to a snapshot, so clearing or
    /// refilling it before the cameras draw alters that draw too.
    /// </summary>
    public void Clear() => Properties.Clear();
}
