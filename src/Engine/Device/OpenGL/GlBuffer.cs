/*
 * Ties a GL buffer name to its descriptor, both fixed at construction.
 */
namespace Engine.Device;

sealed class GlBuffer(uint name, BufferDescriptor descriptor)
{
    public uint Name { get; } = name;
    public BufferDescriptor Descriptor { get; } = descriptor;
}
