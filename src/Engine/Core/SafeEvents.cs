namespace Engine.Core;

/// <summary>
/// Raises a static event over the listeners it had when the raise began, in subscription order.
/// A throwing listener is logged and the rest still run, so one broken listener cannot stall the game.
/// A delegate is immutable, so walking the one handed in is the snapshot; the walk allocates nothing.
/// </summary>
public static class SafeEvents
{
    public static void Raise(Action? handler)
    {
        if (handler == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { d(); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }

    public static void Raise<T>(Action<T>? handler, T arg)
    {
        if (handler == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { d(arg); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        if (handler == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { d(a, b); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }

    /// <summary>For the game's own delegate types: <c>SafeEvents.Raise(OnMove, static l => l())</c>.</summary>
    public static void Raise<TDelegate>(TDelegate? handler, Action<TDelegate> invoke) where TDelegate : Delegate
    {
        if (handler == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { invoke(d); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }

    /// <summary>
    /// As above with an argument handed through, so a static lambda serves and no closure is made per raise:
    /// <c>SafeEvents.Raise(OnMove, dir, static (l, d) => l(d))</c>.
    /// </summary>
    public static void Raise<TDelegate, TArg>(TDelegate? handler, TArg arg, Action<TDelegate, TArg> invoke) where TDelegate : Delegate
    {
        if (handler == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(handler))
        {
            try { invoke(d, arg); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }
}
