/*
 * Logged by RecordingDevice.Blit once source, program and destination are accepted.
 */
namespace Engine.Device;

public sealed record BlitCall(TextureHandle Source, FramebufferHandle Destination, ProgramHandle Program, string SourceSampler) : DeviceCall;
