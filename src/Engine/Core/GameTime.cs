namespace Engine;

/// <summary>The current game's clock.</summary>
public static class GameTime
{
    static GameClock Clock => PlayerLoop.Current.Clock;

    /// <summary>Scaled seconds since the game started.</summary>
    public static float Time => Clock.Time;

    /// <summary>Scaled seconds of the current frame.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledTime => Clock.UnscaledTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }

    public static int FrameCount => Clock.FrameCount;
}
