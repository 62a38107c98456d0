/*
 * Checks the device overrides, the state of a fresh game and the capturing log sink. All of these
 * work on static state, so the constructor resets the player loop and Dispose clears the overrides
 * around each test, as xUnit builds a new instance for every test.
 */
namespace Engine.Tests.Core;

public sealed class ApplicationAndLogTests : IDisposable
{
    public ApplicationAndLogTests() => PlayerLoop.Reset();

    public void Dispose() => DeviceOverride.Clear();

    [Fact]
    public void Tests_can_pose_as_a_handheld_device_with_little_memory()
    {
        DeviceOverride.Platform = RuntimePlatform.Android;
        DeviceOverride.DeviceType = DeviceType.Handheld;
        DeviceOverride.SystemMemoryMB = 3000;

        Assert.True(Application.IsMobilePlatform);
        Assert.Equal(DeviceType.Handheld, Application.DeviceType);
        Assert.Equal(3000, Application.SystemMemorySizeMB);

        // Cleared inside the test as well, to prove that the real values come back.
        DeviceOverride.Clear();
        Assert.False(Application.IsMobilePlatform);
        Assert.Equal(DeviceType.Desktop, Application.DeviceType);
        Assert.True(Application.SystemMemorySizeMB > 0);
    }

    [Fact]
    public void A_new_game_starts_with_the_default_frame_rate_in_play()
    {
        // Moved off its default first, so the check for -1 can only pass if Reset restores it.
        Application.TargetFrameRate = 120;
        PlayerLoop.Reset();

        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.True(Application.IsPlaying);
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void A_capturing_sink_keeps_exact_lines_by_level_until_disposed()
    {
        var log = new CapturingLogSink();
        Log.Info("one");
        Log.Warning("[BRG] two");
        Log.Error("three");
        log.Dispose();
        // Logged after disposal, so its absence from the entries below shows that the sink has
        // stopped listening.
        Log.Warning("after");

        Assert.Equal([new LogEntry(LogLevel.Info, "one"), new LogEntry(LogLevel.Warning, "[BRG] two"), new LogEntry(LogLevel.Error, "three")], log.Entries);
        Assert.Equal(["[BRG] two"], log.Messages(LogLevel.Warning));
    }
}
