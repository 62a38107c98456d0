/*
 * Checks the game clock and the delayed calls that wait on it. Most tests run frames of a known
 * length through PlayerLoop and compare the time or the recorded calls, while the test of long
 * runs advances a GameClock directly. The constructor resets the game and then makes the pinger,
 * in that order, since a reset clears the objects of the game before.
 */
namespace Engine.Tests.Core;

public sealed class TimeAndDelayedCallTests
{
    sealed class Pinger : Component
    {
        public readonly List<float> PingedAt = [];

        /// <summary>
        /// Private and called only by its name through Invoke. It notes the game time at which the
        /// call ran.
        /// </summary>
        void Ping() => PingedAt.Add(GameTime.Time);
    }

    readonly Pinger _pinger;

    public TimeAndDelayedCallTests()
    {
        PlayerLoop.Reset();
        _pinger = new SceneObject("pinger").AddComponent<Pinger>();
    }

    static void RunFrames(int count, float seconds = 0.1f)
    {
        for (int i = 0; i < count; i++) PlayerLoop.Current.RunFrame(seconds);
    }

    [Fact]
    public void The_clock_scales_game_time_but_not_unscaled_time()
    {
        GameTime.TimeScale = 0.5f;
        // Two frames of 0.2 s at half speed give a step of 0.1 and a game time of 0.2, against 0.4
        // unscaled.
        RunFrames(2, 0.2f);

        Assert.Equal(0.1f, GameTime.DeltaTime, 6);
        Assert.Equal(0.2f, GameTime.Time, 6);
        Assert.Equal(0.2f, GameTime.UnscaledDeltaTime, 6);
        Assert.Equal(0.4f, GameTime.UnscaledTime, 6);
        Assert.Equal(2, GameTime.FrameCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerLoop.Current.RunFrame(-1f));
    }

    [Theory]
    [InlineData(60, 3600, 1f)]      // a float sum is 2.8 s behind after one hour
    [InlineData(60, 8 * 3600, 1f)]  // and 623 s after eight
    [InlineData(144, 600, 1f)]
    [InlineData(60, 3600, 0.3f)]
    public void Long_runs_keep_the_clock_at_the_sum_of_their_frame_times(int hertz, int seconds, float timeScale)
    {
        var clock = new GameClock { TimeScale = timeScale };
        float frame = 1f / hertz;
        int frames = hertz * seconds;
        for (int i = 0; i < frames; i++) clock.Advance(frame);

        // The expected time is multiplied in double and rounded to float once, so it carries no
        // summing error of its own.
        AssertWithinOneStep((float)((double)frame * frames), clock.UnscaledTime);
        AssertWithinOneStep((float)((double)(frame * timeScale) * frames), clock.Time);
        Assert.Equal(frame * timeScale, clock.DeltaTime);
        Assert.Equal(frames, clock.FrameCount);
    }

    /// <summary>
    /// Accepts the expected float and its direct neighbours, a tolerance that grows with the size
    /// of the value.
    /// </summary>
    static void AssertWithinOneStep(float expected, float actual) =>
        Assert.InRange(actual, MathF.BitDecrement(expected), MathF.BitIncrement(expected));

    [Fact]
    public void A_delayed_call_by_name_runs_once_in_the_first_frame_at_or_after_its_time()
    {
        // Due at 0.25, the call is still waiting after frames at 0.1 and 0.2 and runs in the one
        // at 0.3. Two more frames show that it does not repeat.
        _pinger.Invoke("Ping", 0.25f);
        RunFrames(2);
        Assert.True(_pinger.IsInvoking("Ping"));
        Assert.Empty(_pinger.PingedAt);

        RunFrames(3);
        Assert.Equal([0.3f], _pinger.PingedAt);
        Assert.False(_pinger.IsInvoking("Ping"));
    }

    sealed class Caller : Component
    {
        public static readonly List<string> Calls = [];

        void First() => Calls.Add("first");
        void Second() => Calls.Add("second");
        void Third() => Calls.Add("third");
    }

    [Fact]
    public void Calls_due_in_one_frame_run_earliest_first_and_in_the_order_asked_for_at_equal_times()
    {
        Caller.Calls.Clear();
        var caller = new SceneObject("caller").AddComponent<Caller>();
        // One frame of 0.1 s makes the calls at 0.02, 0.05 and 0.05 due together. The two equal
        // ones keep the order of asking, so "third" precedes "second", and the call at 0.2 keeps
        // waiting.
        caller.Invoke("Third", 0.05f);
        caller.Invoke("First", 0.02f);
        caller.Invoke("Second", 0.05f);
        caller.Invoke("Third", 0.2f);
        RunFrames(1);

        Assert.Equal(["first", "third", "second"], Caller.Calls);
        Assert.True(caller.IsInvoking("Third"));
    }

    [Fact]
    public void A_delayed_call_waits_in_scaled_time_and_runs_while_the_component_is_disabled()
    {
        GameTime.TimeScale = 0.5f;
        // At half speed a frame adds 0.05, so three frames reach only 0.15 and the fourth reaches
        // 0.2.
        _pinger.Invoke("Ping", 0.2f);
        _pinger.Enabled = false;
        RunFrames(3);
        Assert.Empty(_pinger.PingedAt);

        RunFrames(1);
        Assert.Single(_pinger.PingedAt);
    }

    [Fact]
    public void A_delayed_call_is_dropped_when_cancelled_or_when_its_component_is_destroyed()
    {
        _pinger.Invoke("Ping", 0.1f);
        _pinger.CancelInvoke("Ping");
        var doomed = new SceneObject("doomed").AddComponent<Pinger>();
        doomed.Invoke("Ping", 0.2f);
        // The object goes at the end of the first frame, at 0.1, before its call is due at 0.2.
        EngineObject.Destroy(doomed.SceneObject);
        RunFrames(3);

        Assert.Empty(_pinger.PingedAt);
        Assert.Empty(doomed.PingedAt);
    }

    [Fact]
    public void A_delayed_call_of_a_missing_operation_names_the_component_and_the_operation()
    {
        // The name is checked when the call is asked for, so the error comes here and not a second
        // later in some frame.
        var error = Assert.Throws<MissingMethodException>(() => _pinger.Invoke("Pong", 1f));
        Assert.Equal("'Pinger' on 'pinger' has no parameterless operation 'Pong'", error.Message);
    }
}
