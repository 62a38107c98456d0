namespace Engine.Tweening;

/// <summary>Advances every running tween of the game; the player loop calls it after the frame steps.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> _running = [];
    readonly List<Tween> _snapshot = [];

    internal void Add(Tween tween) => _running.Add(tween);

    internal void Remove(Tween tween) => _running.Remove(tween);

    public int RunningCount => _running.Count;

    public void Advance(float deltaSeconds)
    {
        if (_running.Count == 0) return;
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        foreach (var t in _snapshot)
        {
            if (!t.IsActive) continue;
            // A tween that throws is logged under the owner of its setter and stopped: its completion would run on a broken state.
            try { t.Step(deltaSeconds); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                t.Kill();
                ComponentCalls.Report(t.Setter, "a tween", e);
            }
        }
    }
}
