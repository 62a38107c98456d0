namespace Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

public enum DeviceType { Desktop, Handheld }

/// <summary>The application: play state, quitting, frame rate, platform and device memory.</summary>
public static class Application
{
    public static bool IsPlaying => PlayerLoop.Current.IsPlaying;

    public static bool IsQuitting => PlayerLoop.Current.IsQuitting;

    /// <summary>The frame rate the host aims for; -1 lets it run as fast as it can.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    public static RuntimePlatform Platform => DeviceOverride.Platform ?? HostPlatform;

    public static DeviceType DeviceType => DeviceOverride.DeviceType ?? DeviceType.Desktop;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Physical memory of the machine in MB.</summary>
    public static int SystemMemorySizeMB => DeviceOverride.SystemMemoryMB ?? (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));

    /// <summary>Asks the player loop to run the quit moments; the host closes its window after the frame.</summary>
    public static void Quit() => PlayerLoop.Current.Quit();

    static RuntimePlatform HostPlatform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
}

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

/// <summary>The managed heap.</summary>
public static class ManagedMemory
{
    public static long UsedBytes => GC.GetTotalMemory(false);

    public static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
