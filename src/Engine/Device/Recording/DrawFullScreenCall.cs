/*
 * Logged by DrawFullScreen, which needs a live program but no vertex array.
 */
namespace Engine.Device;

public sealed record DrawFullScreenCall(ProgramHandle Program, RenderState State) : DeviceCall;
