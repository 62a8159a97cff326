namespace Engine.Core;

/// <summary>
/// The program around the game, as the backend reports it: whether the window has the focus, and the game's
/// wish to quit. Headless, the game always has the focus and a quit request ends the run. The state belongs to
/// the host, so a new host starts from the defaults.
/// </summary>
public static class AppState
{
    private sealed class State
    {
        public bool IsFocused = true;
        public bool QuitRequested;
        public Action<bool>? FocusChanged;
        public string AbsoluteURL = "";
        public Action<string>? DeepLinkActivated;
    }

    private static readonly HostLocal<State> _state = new();

    /// <summary>The window has the keyboard focus.</summary>
    public static bool IsFocused => _state.Value.IsFocused;

    /// <summary>Raised when the backend reports a change of focus; the argument is the new state.</summary>
    public static event Action<bool>? FocusChanged
    {
        add => _state.Value.FocusChanged += value;
        remove => _state.Value.FocusChanged -= value;
    }

    /// <summary>Set by <see cref="RequestQuit"/>; the runner ends the run after the current frame.</summary>
    public static bool QuitRequested => _state.Value.QuitRequested;

    public static void RequestQuit() => _state.Value.QuitRequested = true;

    /// <summary>The address the program was launched through (a deep link); empty when it was started plainly.</summary>
    public static string AbsoluteURL => _state.Value.AbsoluteURL;

    /// <summary>Raised when the system opens the running program through a link; the argument is its address.</summary>
    public static event Action<string>? DeepLinkActivated
    {
        add => _state.Value.DeepLinkActivated += value;
        remove => _state.Value.DeepLinkActivated -= value;
    }

    /// <summary>For the backend: the program was launched through <paramref name="url"/>.</summary>
    public static void ReportLaunchAddress(string? url) => _state.Value.AbsoluteURL = url ?? "";

    /// <summary>For the backend: the system opened the running program through <paramref name="url"/>; it becomes the launch address too.</summary>
    public static void ReportDeepLink(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var s = _state.Value;
        s.AbsoluteURL = url;
        SafeEvents.Raise(s.DeepLinkActivated, url);
    }

    /// <summary>For the backend: the window gained or lost the focus.</summary>
    public static void ReportFocus(bool focused)
    {
        var s = _state.Value;
        if (focused == s.IsFocused) return;
        s.IsFocused = focused;
        SafeEvents.Raise(s.FocusChanged, focused);
    }
}
