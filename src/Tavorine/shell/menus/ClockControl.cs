using System.Globalization;
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>The HUD play clock: the slot's play time, running while a game is on and not paused.</summary>
public sealed class ClockControl : Component
{
    public float current_time;
    public UIText? text;

    /// <summary>The visible HUD item; the clock is on exactly while it is active.</summary>
    public SceneObject? ui_object;

    protected override void OnFrame()
    {
        var master = GameMasterManager.instance;
        if (!master.IsAlive() || !master.game_started || MenuController.onPause) return;
        current_time += EngineHost.Current.DeltaTime;
        // a hidden clock keeps counting but writes no text; shown again, its first frame brings the text up to date
        if (text != null && text.SceneObject.ActiveInHierarchy) ShowTime(text, current_time);
    }

    // the text changes once a second: format on the stack and make a string only when it differs
    private static void ShowTime(UIText text, float seconds)
    {
        Span<char> buffer = stackalloc char[48];
        if (!TryFormatTime(buffer, seconds, true, out int n))
        {
            text.Text = TimeFormatter(seconds, true);
            return;
        }
        var shown = buffer[..n];
        if (!shown.SequenceEqual(text.Text)) text.Text = new string(shown);
    }

    /// <summary>"h:mm:ss" with hours or when forced, else "mm:ss.ss" (hundredths cut, not rounded).</summary>
    public static string TimeFormatter(float seconds, bool forceHHMMSS)
    {
        Span<char> buffer = stackalloc char[48];
        return TryFormatTime(buffer, seconds, forceHHMMSS, out int n)
            ? new string(buffer[..n])
            : Format(seconds, forceHHMMSS);
    }

    // piece by piece on the concrete types: a formatting handler over a generic value may box until the JIT warms up
    private static bool TryFormatTime(Span<char> into, float seconds, bool forceHHMMSS, out int written)
    {
        int h = (int)(seconds / 3600f);
        int m = (int)(seconds / 60f) % 60;
        float s = MathF.Floor(seconds % 60f * 100f) / 100f;
        var inv = CultureInfo.InvariantCulture;
        written = 0;
        int n;
        if (h != 0 || forceHHMMSS)
        {
            if (!h.TryFormat(into, out n, default, inv)) return false;
            written += n;
            if (!Put(into, ref written, ':') || !m.TryFormat(into[written..], out n, "00", inv)) return false;
            written += n;
            if (!Put(into, ref written, ':') || !s.TryFormat(into[written..], out n, "00", inv)) return false;
            written += n;
            return true;
        }
        if (!m.TryFormat(into, out n, "00", inv)) return false;
        written += n;
        if (!Put(into, ref written, ':') || !s.TryFormat(into[written..], out n, "00.00", inv)) return false;
        written += n;
        return true;
    }

    private static bool Put(Span<char> into, ref int written, char c)
    {
        if (written >= into.Length) return false;
        into[written++] = c;
        return true;
    }

    private static string Format(float seconds, bool forceHHMMSS)
    {
        int h = (int)(seconds / 3600f);
        int m = (int)(seconds / 60f) % 60;
        float s = MathF.Floor(seconds % 60f * 100f) / 100f;
        return h != 0 || forceHHMMSS
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", h, m, s)
            : string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00.00}", m, s);
    }

    public void Toggle()
    {
        if (ui_object.IsAlive()) ui_object.SetActive(!ui_object.ActiveSelf);
    }

    public void Default()
    {
        if (ui_object.IsAlive()) ui_object.SetActive(false);
    }

    public bool IsEnabled() => ui_object.IsAlive() && ui_object.ActiveInHierarchy;
}
