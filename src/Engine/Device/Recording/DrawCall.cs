/*
 * Logged by Draw after the handles and arguments are checked.
 */
namespace Engine.Device;

public sealed record DrawCall(DrawIndexed Draw) : DeviceCall;
