using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The window as the game sees it. The desktop backend reports the real size and modes and applies the
/// requests; headless it stays at 1280 x 720. The state belongs to a run: a new engine host starts from the
/// defaults, so the backend fills it after creating the host.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    public const int DefaultRefreshRate = 60;

    private sealed class State
    {
        public readonly List<Resolution> Modes = new();
        public int Width, Height, VSyncCount, TargetFrameRate;
        public bool FullScreen, CursorVisible, CursorLocked;
        public FullScreenMode FullScreenMode;
        public Resolution CurrentResolution;
        public ResolutionRequest? PendingResolution;

        public State() => Reset();

        public void Reset()
        {
            Width = DefaultWidth;
            Height = DefaultHeight;
            FullScreen = false;
            FullScreenMode = FullScreenMode.Windowed;
            CurrentResolution = new Resolution(DefaultWidth, DefaultHeight, DefaultRefreshRate);
            Modes.Clear();
            Modes.Add(CurrentResolution);
            VSyncCount = 1;
            TargetFrameRate = -1;
            CursorVisible = true;
            CursorLocked = false;
            PendingResolution = null;
        }
    }

    private static readonly HostLocal<State> _state = new();

    public static int Width { get => _state.Value.Width; private set => _state.Value.Width = value; }
    public static int Height { get => _state.Value.Height; private set => _state.Value.Height = value; }
    public static float Aspect => Height <= 0 ? 1f : (float)Width / Height;

    /// <summary>The game's wish; the backend reads it each frame and reports what it got.</summary>
    public static bool FullScreen { get => _state.Value.FullScreen; set => _state.Value.FullScreen = value; }
    public static FullScreenMode FullScreenMode { get => _state.Value.FullScreenMode; set => _state.Value.FullScreenMode = value; }

    /// <summary>The monitor's current mode.</summary>
    public static Resolution CurrentResolution { get => _state.Value.CurrentResolution; private set => _state.Value.CurrentResolution = value; }

    /// <summary>Modes the monitor offers, as the backend listed them.</summary>
    public static IReadOnlyList<Resolution> Resolutions => _state.Value.Modes;

    /// <summary>0 for no vsync, 1 to wait for every vertical blank.</summary>
    public static int VSyncCount { get => _state.Value.VSyncCount; set => _state.Value.VSyncCount = value; }

    /// <summary>Frames per second to aim for; -1 for as fast as allowed.</summary>
    public static int TargetFrameRate { get => _state.Value.TargetFrameRate; set => _state.Value.TargetFrameRate = value; }

    public static bool CursorVisible { get => _state.Value.CursorVisible; set => _state.Value.CursorVisible = value; }
    public static bool CursorLocked { get => _state.Value.CursorLocked; set => _state.Value.CursorLocked = value; }

    /// <summary>The last resolution request not yet taken by the backend.</summary>
    public static ResolutionRequest? PendingResolution { get => _state.Value.PendingResolution; private set => _state.Value.PendingResolution = value; }

    /// <summary>Asks for a window or screen size; recorded for the backend, which applies it between frames.</summary>
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 0)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Cannot set a resolution of {width} x {height}.");
        PendingResolution = new ResolutionRequest(width, height, fullScreen, refreshRate);
        FullScreen = fullScreen;
    }

    /// <summary>For the backend: takes the pending request (null when there is none).</summary>
    public static ResolutionRequest? TakeResolutionRequest()
    {
        var r = PendingResolution;
        PendingResolution = null;
        return r;
    }

    /// <summary>For the backend: the window's drawable size in pixels.</summary>
    public static void ReportSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>For the backend: the monitor's current mode and the modes it offers.</summary>
    public static void ReportDisplay(Resolution current, IEnumerable<Resolution> modes)
    {
        CurrentResolution = current;
        var list = _state.Value.Modes;
        list.Clear();
        list.AddRange(modes);
    }

    public static void ResetToDefaults() => _state.Value.Reset();
}
