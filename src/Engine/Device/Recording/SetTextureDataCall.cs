/*
 * Records a texture upload by its size in bytes only; the pixels are not kept.
 */
namespace Engine.Device;

public sealed record SetTextureDataCall(TextureHandle Texture, int ByteCount) : DeviceCall;
