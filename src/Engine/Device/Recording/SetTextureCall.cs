/*
 * Records a texture set on a sampler, which takes both program and name to identify.
 */
namespace Engine.Device;

public sealed record SetTextureCall(ProgramHandle Program, string SamplerName, TextureHandle Texture) : DeviceCall;
