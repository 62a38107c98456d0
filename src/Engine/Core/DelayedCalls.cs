using System.Reflection;

namespace Engine;

/// <summary>
/// Calls of a component's own parameterless operation by name, due after a delay in scaled seconds.
/// Calls keep running while the component is disabled and are dropped when it is destroyed; one that throws is logged.
/// </summary>
internal sealed class DelayedCalls
{
    readonly record struct Pending(Component Target, string Method, float DueTime, long Order);

    readonly List<Pending> _pending = [];
    readonly List<Pending> _due = [];
    long _scheduled;

    public void Schedule(Component target, string methodName, float delaySeconds)
    {
        if (FindMethod(target.GetType(), methodName) is null)
            throw new MissingMethodException($"'{target.GetType().Name}' on '{target.Name}' has no parameterless operation '{methodName}'");
        _pending.Add(new Pending(target, methodName, GameTime.Time + Math.Max(0f, delaySeconds), _scheduled++));
    }

    public bool IsPending(Component target, string methodName)
    {
        foreach (var p in _pending)
            if (p.Target == target && p.Method == methodName) return true;
        return false;
    }

    public void Cancel(Component target, string methodName) => Remove(target, methodName);

    public void CancelAll(Component target) => Remove(target, null);

    /// <summary>Drops the target's calls of <paramref name="methodName"/>, or all of them when null; no closure, so nothing is allocated.</summary>
    void Remove(Component target, string? methodName)
    {
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var p = _pending[i];
            if (p.Target == target && (methodName is null || p.Method == methodName)) continue;
            _pending[kept++] = p;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    public void RunDue(float now)
    {
        _due.Clear();
        int kept = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            var call = _pending[i];
            if (call.DueTime <= now) _due.Add(call);
            else _pending[kept++] = call;
        }
        _pending.RemoveRange(kept, _pending.Count - kept);
        // Earliest first; calls due at the same time run in the order they were asked for.
        _due.Sort(static (a, b) => a.DueTime != b.DueTime ? a.DueTime.CompareTo(b.DueTime) : a.Order.CompareTo(b.Order));
        foreach (var call in _due)
        {
            if (call.Target.IsDestroyed) continue;
            try { FindMethod(call.Target.GetType(), call.Method)!.Invoke(call.Target, null); }
            catch (Exception e) when (e is not OutOfMemoryException) { ComponentCalls.Report(call.Target, $"a delayed call of {call.Method}", e); }
        }
    }

    static MethodInfo? FindMethod(Type type, string name)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m is not null) return m;
        }
        return null;
    }
}
