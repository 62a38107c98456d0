/*
 * Records a storage buffer set on a program's block, which is identified by name rather than
 * binding index.
 */
namespace Engine.Device;

public sealed record SetStorageBufferCall(ProgramHandle Program, string BlockName, BufferHandle Buffer) : DeviceCall;
