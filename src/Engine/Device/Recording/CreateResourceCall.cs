/*
 * Logged by RecordingDevice.Add for every kind of resource it registers.
 */
namespace Engine.Device;

public sealed record CreateResourceCall(ResourceKind Kind, int Id, string Description) : DeviceCall;
