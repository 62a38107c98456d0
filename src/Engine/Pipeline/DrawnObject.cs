using Engine.Rendering;

namespace Engine.Pipeline;

/// <summary>One draw a camera made, in the render context's draw log: a renderer's sub-mesh or a queued indirect draw.</summary>
public readonly record struct DrawnObject(Camera Camera, Renderer? Renderer, IndirectDraw? IndirectDraw, Material Material, int PassIndex);
