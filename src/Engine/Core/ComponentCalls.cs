using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Calls into components and the callbacks they hand out. What a call throws is logged as an error naming the component
/// and its object, and the caller goes on with the rest, so that one faulty component does not stop the frame.
/// The call is a static lambda or a stored delegate: nothing is allocated unless a call throws.
/// </summary>
static class ComponentCalls
{
    public static void Run(Component component, string step, Action<Component> call)
    {
        try { call(component); }
        catch (Exception e) when (e is not OutOfMemoryException) { Report(component, step, e); }
    }

    public static void Run<TArg>(Component component, TArg arg, string step, Action<Component, TArg> call)
    {
        try { call(component, arg); }
        catch (Exception e) when (e is not OutOfMemoryException) { Report(component, step, e); }
    }

    public static void Run(Action callback, string step)
    {
        try { callback(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Report(callback, step, e); }
    }

    /// <summary>Runs every listener of <paramref name="handler"/>, each on its own.</summary>
    public static void Raise<T>(Action<T>? handler, T arg, string step)
    {
        if (handler is null) return;
        foreach (var listener in handler.GetInvocationList())
        {
            try { ((Action<T>)listener)(arg); }
            catch (Exception e) when (e is not OutOfMemoryException) { Report(listener, step, e); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handler, T1 first, T2 second, string step)
    {
        if (handler is null) return;
        foreach (var listener in handler.GetInvocationList())
        {
            try { ((Action<T1, T2>)listener)(first, second); }
            catch (Exception e) when (e is not OutOfMemoryException) { Report(listener, step, e); }
        }
    }

    public static void Report(Component component, string step, Exception exception) =>
        Log.Error($"{component.GetType().Name} on '{component.SceneObject?.Name}' threw in {step}", Unwrap(exception));

    /// <summary>Names the callback's component when it is a method of one, else the type that wrote the callback.</summary>
    public static void Report(Delegate callback, string step, Exception exception)
    {
        if (callback.Target is Component component)
        {
            Report(component, step, exception);
            return;
        }
        var owner = callback.Method.DeclaringType;
        while (owner is { DeclaringType: not null } && owner.IsDefined(typeof(CompilerGeneratedAttribute))) owner = owner.DeclaringType;
        Log.Error($"{owner?.Name ?? callback.Method.Name} threw in {step}", Unwrap(exception));
    }

    /// <summary>A call by reflection wraps what the operation threw.</summary>
    static Exception Unwrap(Exception exception) =>
        exception is TargetInvocationException { InnerException: { } inner } ? inner : exception;
}
