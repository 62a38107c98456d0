/*
 * Records a viewport change, holding the rectangle by value.
 */
namespace Engine.Device;

public sealed record SetViewportCall(Viewport Viewport) : DeviceCall;
