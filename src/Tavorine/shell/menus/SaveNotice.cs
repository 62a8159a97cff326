/*
 * Builds a hidden banner in OnCreate, then checks each frame which save manager the game master
 * holds and listens to its events. A reported problem fills in the text, activates the banner and
 * starts the countdown in _left; the end of the countdown or a landed save hides it. Only the
 * banner child is switched off, so this component's own frames go on.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tavorine.Persistence;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>
/// Tells the player, on screen, that a save did not reach the store; the game goes on and the next save tries
/// again. The line is built by code under this object and shows for <see cref="shown_seconds"/>.
/// </summary>
public sealed class SaveNotice : Component
{
    public float shown_seconds = 6f;

    public UIText? text;

    private SaveManager2? _saves;
    private float _left;

    protected override void OnCreate()
    {
        var rect = GetComponent<UIRect>() ?? AddComponent<UIRect>();
        _ = rect;
        var back = new SceneObject("Notice");
        back.SetActive(false);
        back.Transform.SetParent(Transform, keepWorld: false);
        var r = back.AddComponent<UIRect>();
        r.AnchorMin = new Vector2(0.5f, 0f);
        r.AnchorMax = new Vector2(0.5f, 0f);
        r.AnchoredPosition = new Vector2(0, 150);
        r.SizeDelta = new Vector2(1400, 96);
        back.AddComponent<UIImage>().Color = new Color(0.30f, 0.06f, 0.05f, 0.9f);
        var line = new SceneObject("Text");
        line.Transform.SetParent(back.Transform, keepWorld: false);
        var lr = line.AddComponent<UIRect>();
        lr.StretchToParent();
        lr.SizeDelta = new Vector2(-40, 0);
        text = line.AddComponent<UIText>();
        text.FontSize = 32;
        text.Alignment = UITextAlign.Center;
        text.PointerTarget = false;
        text.Color = new Color(1f, 0.9f, 0.85f, 1f);
    }

    protected override void OnFrame()
    {
        var master = GameMasterManager.instance;
        var saves = master.IsAlive() && master!.save_manager.IsAlive() ? master.save_manager : null;
        // The manager may appear, change or go away during this object's life, so the handlers
        // move from the old one to the new; subscribing only on a change keeps them from piling
        // up.
        if (saves != _saves)
        {
            if (_saves.IsAlive()) { _saves!.SaveProblem -= Show; _saves.SaveLanded -= Hide; }
            _saves = saves;
            if (_saves != null) { _saves.SaveProblem += Show; _saves.SaveLanded += Hide; }
        }
        if (_left <= 0f) return;
        // Unscaled time lets the notice run out even while game time is paused.
        _left -= EngineHost.Current.UnscaledDeltaTime;
        if (_left <= 0f) Hide();
    }

    protected override void OnDestroyed()
    {
        if (_saves.IsAlive()) { _saves!.SaveProblem -= Show; _saves.SaveLanded -= Hide; }
    }

    /// <summary>The line for <paramref name="problem"/>, as a save reported it.</summary>
    public void Show(string problem)
    {
        if (!text.IsAlive()) return;
        text!.Text = $"The game could not be saved: {SaveManager2.PlayerReason(problem)}. Your last save is kept; the next save tries again.";
        text.SceneObject.Transform.Parent!.SceneObject.SetActive(true);
        // The floor matters: with shown_seconds at 0, _left would be 0 and OnFrame would return
        // before hiding the line. A repeated problem restarts the countdown.
        _left = Math.Max(0.5f, shown_seconds);
    }

    public void Hide()
    {
        _left = 0f;
        if (text.IsAlive()) text!.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
    }

    /// <summary>The line is on screen.</summary>
    public bool Showing => text.IsAlive() && text!.SceneObject.ActiveInHierarchy;
}
