namespace Engine.Device;

/// <summary>What a graphics device can do, as its driver tells it.</summary>
public sealed record DeviceInfo
{
    public string ApiName { get; init; } = "Null";
    public string DeviceName { get; init; } = "Recording device";
    public string DeviceVendor { get; init; } = "";
    public string DeviceVersion { get; init; } = "";
    public bool SupportsInstancing { get; init; } = true;
    public bool SupportsComputeShaders { get; init; } = true;
    public bool SupportsGeometryShaders { get; init; } = true;
    public bool SupportsRayTracing { get; init; }
    /// <summary>Most invocations in one compute work group.</summary>
    public int MaxComputeWorkGroupSize { get; init; } = 1024;
    public int MaxTextureSize { get; init; } = 16384;
    /// <summary>Depth runs from 1 (near) to 0 (far); the devices here store 0 near and 1 far.</summary>
    public bool UsesReversedZBuffer { get; init; }
    public int MaxStorageBlocksVertex { get; init; } = 16;
    public int MaxStorageBlocksFragment { get; init; } = 16;
    public int MaxStorageBlocksGeometry { get; init; } = 16;
    /// <summary>0 when the driver does not tell.</summary>
    public int GraphicsMemoryMB { get; init; }
}
