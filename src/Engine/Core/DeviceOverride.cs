namespace Engine;

/// <summary>Lets tests pose as another device. Every value left null reads the real one.</summary>
public static class DeviceOverride
{
    public static RuntimePlatform? Platform { get; set; }
    public static DeviceType? DeviceType { get; set; }
    public static int? SystemMemoryMB { get; set; }
    public static int? GraphicsMemoryMB { get; set; }
    public static bool? SupportsInstancing { get; set; }

    public static void Clear()
    {
        Platform = null;
        DeviceType = null;
        SystemMemoryMB = null;
        GraphicsMemoryMB = null;
        SupportsInstancing = null;
    }
}
