namespace Engine.Device;

/// <summary>A uniform value: a float, int, Vector4 or Matrix4x4, or a Vector4[] / Matrix4x4[] copy of an array.</summary>
public sealed record SetUniformCall(ProgramHandle Program, string Name, object Value) : DeviceCall;
