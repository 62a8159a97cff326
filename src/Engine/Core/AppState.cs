namespace Engine.Core;

/// <summary>
/// The program around the game, as the backend reports it: whether the window has the focus, and the game's
/// wish to quit. Headless, the game always has the focus and a quit request ends the run. A new host starts
/// from the defaults.
/// </summary>
public static class AppState
{
    static AppState()
    {
        EngineHost.HostCreated += _ => Reset();
    }

    /// <summary>The window has the keyboard focus.</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Raised when the backend reports a change of focus; the argument is the new state.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Set by <see cref="RequestQuit"/>; the runner ends the run after the current frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void RequestQuit() => QuitRequested = true;

    /// <summary>For the backend: the window gained or lost the focus.</summary>
    public static void ReportFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        SafeEvents.Raise(FocusChanged, focused);
    }

    private static void Reset()
    {
        IsFocused = true;
        QuitRequested = false;
        FocusChanged = null;
    }
}
