/*
 * Selects how coordinates outside a texture are handled; Clamp is the zero value and also
 * TextureDescriptor's default.
 */
namespace Engine.Device;

public enum TextureWrap
{
    Clamp,
    Repeat,
}
