/*
 * Tells readers of a ShaderPropertyValue which of its members holds the data.
 */
namespace Engine.Rendering;

public enum ShaderPropertyKind
{
    Float,
    Int,
    Vector,
    Matrix,
    Texture,
    VectorArray,
    MatrixArray,
    Buffer,
}
