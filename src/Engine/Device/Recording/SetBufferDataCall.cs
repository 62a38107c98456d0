/*
 * Records a buffer write as a byte range, without the bytes themselves.
 */
namespace Engine.Device;

public sealed record SetBufferDataCall(BufferHandle Buffer, int ByteOffset, int ByteCount) : DeviceCall;
