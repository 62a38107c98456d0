/*
 * Logged by BlitFramebuffer after both framebuffers pass the colour check.
 */
namespace Engine.Device;

public sealed record BlitFramebufferCall(FramebufferHandle Source, FramebufferHandle Destination, TextureFilter Filter) : DeviceCall;
