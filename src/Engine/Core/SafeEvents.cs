namespace Engine.Core;

/// <summary>
/// Raises a static event over the listeners it had when the raise began, in subscription order.
/// A throwing listener is logged and the rest still run, so one broken listener cannot stall the game.
/// </summary>
public static class SafeEvents
{
    public static void Raise(Action? handler)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }

    public static void Raise<T>(Action<T>? handler, T arg)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<T>)d)(arg); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handler, T1 a, T2 b)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<T1, T2>)d)(a, b); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }

    /// <summary>For the game's own delegate types: <c>SafeEvents.Raise(OnMove, l => l(dir))</c>.</summary>
    public static void Raise<TDelegate>(TDelegate? handler, Action<TDelegate> invoke) where TDelegate : Delegate
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { invoke((TDelegate)d); }
            catch (Exception ex) { Log.Exception(ex, d.Target); }
        }
    }
}
