namespace Engine.Device;

/// <summary>A shader program failed to compile or link; the message names the program, the stage and the driver's log.</summary>
public sealed class ShaderCompilationException(string message) : Exception(message);
