namespace Engine;

/// <summary>The frame clock: scaled and unscaled time since start, frame times and the frame count.</summary>
public sealed class GameClock
{
    // Sums in double: a float sum of 60 Hz frames drifts by seconds within an hour.
    double _time;
    double _unscaledTime;

    public float Time => (float)_time;
    public float DeltaTime { get; private set; }
    public float UnscaledTime => (float)_unscaledTime;
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; private set; }

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0 || float.IsNaN(unscaledDelta))
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "frame time must be a non-negative number");
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        _unscaledTime += unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        _time += DeltaTime;
    }
}
