using Engine.Core;

namespace Engine.Routines;

/// <summary>
/// The work a frame's routines share for their long loops (a big room's contents taking their cells, its cells
/// showing): a loop takes units as it goes and waits a frame when this frame's are spent, so a big room spreads
/// over frames while a normal one still finishes in the frame it starts. Counted in units, not time, so the same
/// run spreads the same way on any machine.
/// </summary>
public static class FrameBudget
{
    /// <summary>About 20 ms of showing cells at one unit each on a slow machine.</summary>
    public const int DefaultUnitsPerFrame = 8192;

    private sealed class PerHost
    {
        public int UnitsPerFrame = DefaultUnitsPerFrame;
        public long Frame = -1;
        public int Spent;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The units one frame gives out (the host's own; a test may make it small).</summary>
    public static int UnitsPerFrame
    {
        get => _host.Value.UnitsPerFrame;
        set => _host.Value.UnitsPerFrame = Math.Max(1, value);
    }

    /// <summary>
    /// Takes <paramref name="units"/> from this frame's budget; false when they are not left, and the caller waits
    /// a frame and asks again. The first take of a frame always succeeds, so work bigger than a frame's budget still
    /// goes on, a piece a frame.
    /// </summary>
    public static bool TryTake(int units)
    {
        var s = _host.Value;
        long frame = EngineHost.CurrentOrNull?.FrameCount ?? 0;
        if (s.Frame != frame)
        {
            s.Frame = frame;
            s.Spent = 0;
        }
        if (s.Spent > 0 && s.Spent + units > s.UnitsPerFrame) return false;
        s.Spent += units;
        return true;
    }
}
