namespace Engine.Tweening;

/// <summary>
/// A float tween from the getter's value at start to an end value over a duration in scaled seconds.
/// Each step writes through the setter, then runs the update callback; the last step writes exactly the
/// end value, runs the update callback, then the completion callback once.
/// </summary>
public sealed class Tween
{
    readonly Func<float> _getter;
    readonly Action<float> _setter;
    readonly float _end;
    readonly float _duration;
    float _start;
    float _elapsed;
    bool _begun;
    Action? _onUpdate;
    Action? _onComplete;

    Tween(Func<float> getter, Action<float> setter, float end, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _duration = duration;
    }

    /// <summary>Starts a tween; it first steps at the next advance of the player loop.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float durationSeconds)
    {
        var tween = new Tween(getter, setter, endValue, durationSeconds) { IsActive = true };
        PlayerLoop.Current.Tweens.Add(tween);
        return tween;
    }

    public bool IsActive { get; private set; }

    internal Delegate Setter => _setter;

    public Ease Ease { get; private set; } = Ease.Linear;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        _onUpdate = callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; the completion callback does not run.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        IsActive = false;
        PlayerLoop.Current.Tweens.Remove(this);
    }

    internal void Step(float deltaSeconds)
    {
        if (!_begun)
        {
            _begun = true;
            _start = _getter();
        }
        _elapsed += deltaSeconds;
        bool last = _elapsed >= _duration;
        float value = last ? _end : _start + (_end - _start) * (_elapsed / _duration);
        _setter(value);
        _onUpdate?.Invoke();
        if (!IsActive || !last) return;
        Kill();
        _onComplete?.Invoke();
    }
}
