/*
 * Tells device resource types apart where only an integer id is kept, as in ReleaseResourceCall.
 */
namespace Engine.Device;

public enum ResourceKind
{
    Texture,
    Buffer,
    VertexArray,
    Framebuffer,
    Program,
}
