using Engine.Device;

namespace Engine.Rendering;

/// <summary>
/// What the current graphics device can do, as its driver tells it. Values set on <see cref="DeviceOverride"/>
/// take the place of the device's own.
/// </summary>
public static class SystemInfo
{
    static readonly DeviceInfo s_noDevice = new() { ApiName = nameof(GraphicsDeviceType.Null), DeviceName = "No device" };

    /// <summary>The device the queries read: the one the render pipeline draws with; none before a pipeline exists.</summary>
    public static IGraphicsDevice? CurrentDevice { get; set; }

    static DeviceInfo Info => CurrentDevice?.Info ?? s_noDevice;

    public static bool SupportsInstancing => DeviceOverride.SupportsInstancing ?? Info.SupportsInstancing;
    public static bool SupportsComputeShaders => Info.SupportsComputeShaders;
    public static bool SupportsGeometryShaders => Info.SupportsGeometryShaders;
    public static bool SupportsRayTracing => Info.SupportsRayTracing;

    /// <summary>Most invocations in one compute work group.</summary>
    public static int MaxComputeWorkGroupSize => Info.MaxComputeWorkGroupSize;

    public static string GraphicsDeviceName => Info.DeviceName;
    public static string GraphicsDeviceVendor => Info.DeviceVendor;

    /// <summary>The driver's version text.</summary>
    public static string GraphicsDeviceVersion => Info.DeviceVersion;

    public static int MaxTextureSize => Info.MaxTextureSize;

    /// <summary>Whether the device's depth runs from 1 at the near plane to 0 at the far plane.</summary>
    public static bool UsesReversedZBuffer => Info.UsesReversedZBuffer;

    // Storage buffers a shader stage may read.
    public static int MaxComputeBufferInputsVertex => Info.MaxStorageBlocksVertex;
    public static int MaxComputeBufferInputsFragment => Info.MaxStorageBlocksFragment;
    public static int MaxComputeBufferInputsGeometry => Info.MaxStorageBlocksGeometry;

    /// <summary>Video memory in MB; 0 when the driver does not tell.</summary>
    public static int GraphicsMemorySize => DeviceOverride.GraphicsMemoryMB ?? Info.GraphicsMemoryMB;

    /// <summary>The graphics API in use; <see cref="GraphicsDeviceType.Null"/> for an API this engine does not know.</summary>
    public static GraphicsDeviceType GraphicsDeviceType =>
        Enum.TryParse<GraphicsDeviceType>(Info.ApiName, out var type) ? type : GraphicsDeviceType.Null;

    /// <summary>
    /// Tier3: compute and geometry shaders with at least 8 storage buffers per vertex shader and 8192-pixel textures;
    /// Tier2: compute shaders; Tier1: neither.
    /// </summary>
    public static GraphicsTier GraphicsTier => TierOf(Info);

    internal static GraphicsTier TierOf(DeviceInfo info)
    {
        if (!info.SupportsComputeShaders) return GraphicsTier.Tier1;
        bool full = info.SupportsGeometryShaders && info.MaxStorageBlocksVertex >= 8 && info.MaxTextureSize >= 8192;
        return full ? GraphicsTier.Tier3 : GraphicsTier.Tier2;
    }
}
