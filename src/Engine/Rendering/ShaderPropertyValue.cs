using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// One stored shader value. Floats and ints sit in <see cref="Vector"/>.X; textures, arrays and buffers in <see cref="Reference"/>;
/// <see cref="Length"/> is the used length of an array.
/// </summary>
public readonly record struct ShaderPropertyValue(ShaderPropertyKind Kind, Vector4 Vector, Matrix4x4 Matrix, object? Reference, int Length = 0)
{
    public float Float => Vector.X;
    public int Int => (int)Vector.X;
    public Texture? Texture => Reference as Texture;
    public GraphicsBuffer? Buffer => Reference as GraphicsBuffer;
    public ReadOnlySpan<Vector4> VectorArray => Reference is Vector4[] a ? a.AsSpan(0, Length) : default;
    public ReadOnlySpan<Matrix4x4> MatrixArray => Reference is Matrix4x4[] a ? a.AsSpan(0, Length) : default;
}
