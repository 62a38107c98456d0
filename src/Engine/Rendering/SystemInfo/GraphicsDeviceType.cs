namespace Engine.Rendering;

/// <summary>The graphics API a device speaks; <see cref="Null"/> for a device without a GPU.</summary>
public enum GraphicsDeviceType { Null, OpenGLCore, OpenGLES2, OpenGLES3, Vulkan, Metal, Direct3D11, Direct3D12 }
