/*
 * Logged by Clear; the target being cleared is not stored.
 */
namespace Engine.Device;

public sealed record ClearCall(ClearFlags Flags, Color Color, float Depth) : DeviceCall;
