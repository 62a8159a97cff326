using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Shell.Tools;

/// <summary>
/// A frame-rate counter for the developers (Left Shift and F shows it), with a frame-rate cap for testing slow
/// machines. Does nothing outside trailer and development builds.
/// </summary>
public sealed class FPSDisplay : Component
{
    public bool current_vsync;
    public int max_fps;
    public float deltaTime;
    public bool show_by_default;
    public bool show;
    /// <summary>Where the count is written; shown only while <see cref="show"/>.</summary>
    public UIText? label;

    private int _shownFps = -1;
    private static readonly Color LabelColor = new(0f, 0f, 0.5f, 1f);

    protected override void OnFirstFrame()
    {
        show = show_by_default;
        if (DevTools.Allowed()) Screen.VSyncCount = 1;
    }

    protected override void OnFrame()
    {
        if (!DevTools.Allowed())
        {
            if (label.IsAlive() && label.SceneObject.ActiveSelf) label.SceneObject.SetActive(false);
            return;
        }
        if (current_vsync)
        {
            Screen.VSyncCount = 0;
            int target = TargetFor(max_fps);
            if (target > 0) Screen.TargetFrameRate = target;
        }
        else Screen.VSyncCount = 1;
        deltaTime += (EngineHost.Current.UnscaledDeltaTime - deltaTime) * 0.1f;
        if (DevTools.ShiftPressed(Key.F)) show = !show;
        if (!label.IsAlive()) return;
        if (label.SceneObject.ActiveSelf != show) label.SceneObject.SetActive(show);
        if (!show) return;
        int fps = Fps(deltaTime);
        if (fps == _shownFps) return; // the text changes only with the count
        _shownFps = fps;
        label.FontSize = Screen.Height * 2 / 100;
        label.Color = LabelColor;
        label.Text = fps + " FPS";
    }

    /// <summary>The cap for a <see cref="max_fps"/> choice: 60, 30, 15; 0 leaves the cap as it is.</summary>
    public static int TargetFor(int choice) => choice switch { 0 => 60, 1 => 30, 2 => 15, _ => 0 };

    /// <summary>1 / the smoothed frame time, to the nearest whole number (halves to even).</summary>
    public static int Fps(float smoothedDelta) => smoothedDelta > 0f ? (int)Math.Round(1.0 / smoothedDelta, MidpointRounding.ToEven) : 0;
}
