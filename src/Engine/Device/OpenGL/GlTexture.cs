/*
 * Pairs a texture's GL name with the descriptor that later uploads, reads and binds consult.
 */
namespace Engine.Device;

sealed class GlTexture(uint name, TextureDescriptor descriptor)
{
    public uint Name { get; } = name;
    public TextureDescriptor Descriptor { get; } = descriptor;
}
