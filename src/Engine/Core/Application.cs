namespace Engine;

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
