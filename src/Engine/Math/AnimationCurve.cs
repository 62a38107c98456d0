namespace Engine;

/// <summary>
/// A float function of time through keyframes, cubic Hermite between neighbours, continued outside the keys
/// by the pre- and post-wrap modes. Without keys it gives 0; with one key it gives that key's value.
/// </summary>
public sealed class AnimationCurve
{
    readonly List<Keyframe> _keys = [];

    /// <summary>A curve without keys; loaders make curves this way before they set the keys.</summary>
    public AnimationCurve() { }

    public AnimationCurve(params ReadOnlySpan<Keyframe> keys)
    {
        foreach (var key in keys) AddKey(key);
    }

    /// <summary>Behaviour before the first key.</summary>
    public WrapMode PreWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>Behaviour after the last key.</summary>
    public WrapMode PostWrapMode { get; set; } = WrapMode.ClampForever;

    /// <summary>A copy of the keys in time order; setting replaces them all.</summary>
    public Keyframe[] Keys
    {
        get => [.. _keys];
        set
        {
            _keys.Clear();
            foreach (var key in value) AddKey(key);
        }
    }

    public int Length => _keys.Count;

    public Keyframe this[int index] => _keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1); a single key (t0, v0) when the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Inserts the key in time order; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        if (float.IsNaN(key.Time)) throw new ArgumentException("keyframe time must be a number", nameof(key));
        int index = FindFirstAfter(key.Time);
        if (index > 0 && _keys[index - 1].Time == key.Time) return -1;
        _keys.Insert(index, key);
        return index;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        int count = _keys.Count;
        if (count == 0) return 0f;
        var first = _keys[0];
        var last = _keys[count - 1];
        if (count == 1 || float.IsNaN(time)) return first.Value;
        float span = last.Time - first.Time;
        if (time < first.Time)
        {
            if (!Wraps(PreWrapMode)) return first.Value;
            time = Wrap(time - first.Time, span, PreWrapMode) + first.Time;
        }
        else if (time > last.Time)
        {
            if (!Wraps(PostWrapMode)) return last.Value;
            time = Wrap(time - first.Time, span, PostWrapMode) + first.Time;
        }
        int next = Math.Clamp(FindFirstAfter(time), 1, count - 1);
        return Hermite(_keys[next - 1], _keys[next], time);
    }

    static bool Wraps(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;

    /// <summary><paramref name="offset"/> from the first key, folded into [0, span].</summary>
    static float Wrap(float offset, float span, WrapMode mode)
    {
        float cycles = MathF.Floor(offset / span);
        float within = offset - cycles * span;
        bool backwards = mode == WrapMode.PingPong && ((long)cycles & 1) != 0;
        return backwards ? span - within : within;
    }

    static float Hermite(Keyframe a, Keyframe b, float time)
    {
        float dt = b.Time - a.Time;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return time >= b.Time ? b.Value : a.Value;
        float s = (time - a.Time) / dt;
        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    /// <summary>Index of the first key whose time is greater than <paramref name="time"/>.</summary>
    int FindFirstAfter(float time)
    {
        int lo = 0, hi = _keys.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_keys[mid].Time <= time) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }
}
