using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>One command that the render context ran, in its command log, with the buffer and camera it ran for.</summary>
public readonly record struct ExecutedCommand(string BufferName, Camera? Camera, RenderCommand Command);
