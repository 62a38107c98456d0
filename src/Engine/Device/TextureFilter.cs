/*
 * Selects how a texture is sampled; a zeroed TextureDescriptor gets Point, though its constructor
 * defaults to Bilinear.
 */
namespace Engine.Device;

public enum TextureFilter
{
    Point,
    Bilinear,
}
