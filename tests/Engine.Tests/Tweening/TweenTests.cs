/*
 * Checks how a tween made by Tween.To behaves as PlayerLoop frames advance it. Start builds a
 * linear tween on _value whose setter and callbacks write to _log, so one list shows writes,
 * updates and completion in call order. RunFrames then drives the loop with frames of a fixed
 * length. The loop is reached through static state, so the constructor resets it before a test
 * begins.
 */
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    float _value;
    readonly List<string> _log = [];

    public TweenTests() => PlayerLoop.Reset();

    Tween Start(float end, float duration) =>
        Tween.To(() => _value, v => { _value = v; _log.Add($"set {v}"); }, end, duration)
            .SetEase(Ease.Linear)
            .OnUpdate(() => _log.Add($"update {_value}"))
            .OnComplete(() => _log.Add("complete"));

    static void RunFrames(int count, float seconds)
    {
        for (int i = 0; i < count; i++) PlayerLoop.Current.RunFrame(seconds);
    }

    [Fact]
    public void Each_step_writes_then_updates_and_the_last_step_completes_once()
    {
        var tween = Start(10f, 1f);
        RunFrames(6, 0.25f);

        // Four steps of 0.25 s fill the 1 s duration; the two spare frames add nothing to the log.
        Assert.Equal(["set 2.5", "update 2.5", "set 5", "update 5", "set 7.5", "update 7.5", "set 10", "update 10", "complete"], _log);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void The_last_step_writes_exactly_the_end_value_even_when_the_steps_do_not_add_up()
    {
        var tween = Start(1f, 1f);
        int updates = 0;
        // This takes the place of the logging callback set in Start, so the log ends with two
        // writes and the completion.
        tween.OnUpdate(() => updates++);
        // A hundred steps of 0.01 add up to a little less than 1 in float32, so a 101st step ends the tween.
        RunFrames(150, 0.01f);

        Assert.Equal(1f, _value);
        Assert.Equal(101, updates);
        Assert.Equal("set 0.99999934", _log[^3]);
        Assert.Equal(1, _log.Count(l => l == "complete"));
        Assert.Equal("set 1", _log[^2]);
    }

    [Fact]
    public void Kill_stops_the_tween_without_completing_it()
    {
        var tween = Start(1f, 1f);
        RunFrames(1, 0.5f);
        tween.Kill();
        RunFrames(3, 0.5f);

        Assert.Equal(["set 0.5", "update 0.5"], _log);
        Assert.False(tween.IsActive);
        Assert.Equal(0, PlayerLoop.Current.Tweens.RunningCount);
    }

    [Fact]
    public void Killing_in_the_last_update_skips_the_completion()
    {
        var tween = Start(1f, 1f);
        // The end value is already written when this runs, so killing here can only hold back the
        // completion.
        tween.OnUpdate(() => tween.Kill());
        RunFrames(2, 1f);

        Assert.Equal(["set 1"], _log);
    }

    sealed class Reader : Component
    {
        public Func<float>? Read;
        public readonly List<float> Seen = [];
        protected internal override void OnUpdate() => Seen.Add(Read!());
    }

    [Fact]
    public void Tweens_advance_after_the_frame_steps_on_scaled_time()
    {
        var reader = new SceneObject("reader").AddComponent<Reader>();
        reader.Read = () => _value;
        GameTime.TimeScale = 0.5f;
        Start(1f, 1f);
        RunFrames(2, 0.5f);

        // At half speed a frame is worth 0.25 s. The tween moves after the component's OnUpdate,
        // so the reader sees the value left by the previous frame.
        Assert.Equal([0f, 0.25f], reader.Seen);
        Assert.Equal(0.5f, _value);
    }

    [Fact]
    public void The_start_value_is_read_at_the_first_step()
    {
        _value = 3f;
        Start(5f, 1f);
        _value = 4f;
        RunFrames(1, 0.5f);

        // Half way from 4 to 5; a start value captured at creation would give 4 instead.
        Assert.Equal(4.5f, _value);
    }
}
