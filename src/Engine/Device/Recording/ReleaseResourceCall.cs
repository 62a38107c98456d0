/*
 * Records a resource's release; Kind tells which type of handle the bare Id belongs to.
 */
namespace Engine.Device;

public sealed record ReleaseResourceCall(ResourceKind Kind, int Id) : DeviceCall;
