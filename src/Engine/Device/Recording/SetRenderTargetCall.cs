/*
 * Records a change of render target; as a record, it equals another call with the same framebuffer
 * handle.
 */
namespace Engine.Device;

public sealed record SetRenderTargetCall(FramebufferHandle Framebuffer) : DeviceCall;
