/*
 * Logged by DrawIndirect, which also checks the draw's argument buffer.
 */
namespace Engine.Device;

public sealed record DrawIndirectCall(DrawIndexedIndirect Draw) : DeviceCall;
