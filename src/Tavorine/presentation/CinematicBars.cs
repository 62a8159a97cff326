using Engine.Core;
using Engine.Dialogue;
using Engine.Tweening;
using Engine.UI;

namespace Tavorine.Presentation;

/// <summary>Black bars at the top and bottom of the screen that slide in for as long as a conversation runs.</summary>
public sealed class CinematicBars : SceneSingleton<CinematicBars>
{
    public Transform? top_bar;
    public Transform? top_on_position_ref;
    public Transform? top_off_position_ref;
    public Transform? bottom_bar;
    public Transform? bottom_on_position_ref;
    public Transform? bottom_off_position_ref;
    public float duration = 0.5f;
    public bool is_on;

    protected override void OnFrame()
    {
        var system = EngineHost.Current.FindSystem<DialogueSystem>();
        if (system != null && system.Conversations.IsActive) ON();
        else OFF();
    }

    public void ON()
    {
        if (is_on) return;
        is_on = true;
        CancelInvoke(nameof(SwitchOff));
        Slide(top_bar, top_on_position_ref, switchOn: true);
        Slide(bottom_bar, bottom_on_position_ref, switchOn: true);
    }

    public void OFF()
    {
        if (!is_on) return;
        is_on = false;
        Slide(top_bar, top_off_position_ref, switchOn: false);
        Slide(bottom_bar, bottom_off_position_ref, switchOn: false);
        Invoke(nameof(SwitchOff), duration);
    }

    /// <summary>
    /// While the bars are in: the screen height (pixels from the bottom) the top bar comes down to and the bottom
    /// bar comes up to once they rest, so what must stay clear of them need not follow their slide.
    /// </summary>
    public bool TryGetCover(out float top, out float bottom)
    {
        top = float.PositiveInfinity;
        bottom = float.NegativeInfinity;
        if (!is_on) return false;
        if (RestingRect(top_bar, top_on_position_ref) is { } t) top = t.YMin;
        if (RestingRect(bottom_bar, bottom_on_position_ref) is { } b) bottom = b.YMax;
        return true;
    }

    // the bar's screen rectangle moved from where it is now to where its reference rests
    private static Engine.Rendering.Rect? RestingRect(Transform? bar, Transform? at)
    {
        if (!bar.IsAlive() || !at.IsAlive()) return null;
        if (bar.SceneObject.GetComponent<UIRect>() is not { } rect || at.SceneObject.GetComponent<UIRect>() is not { } rest) return null;
        var r = rect.ScreenRect;
        float scale = rect.Height > 0f ? r.Height / rect.Height : 1f;
        float dy = (rest.AnchoredPosition.Y - rect.AnchoredPosition.Y) * scale;
        return new Engine.Rendering.Rect(r.X, r.Y + dy, r.Width, r.Height);
    }

    /// <summary>Both bars off, once they have slid out.</summary>
    public void SwitchOff()
    {
        if (top_bar.IsAlive()) top_bar.SceneObject.SetActive(false);
        if (bottom_bar.IsAlive()) bottom_bar.SceneObject.SetActive(false);
    }

    private void Slide(Transform? bar, Transform? to, bool switchOn)
    {
        if (!bar.IsAlive()) return;
        if (switchOn) bar.SceneObject.SetActive(true);
        Tweens.Kill(bar);
        if (!to.IsAlive()) return;
        // an interface bar rests where its reference's rectangle sits (its transform is not drawn from)
        if (bar.SceneObject.GetComponent<UIRect>() is { } rect && to.SceneObject.GetComponent<UIRect>() is { } target)
        {
            Tweens.Kill(rect);
            UITweens.AnchorMove(rect, target.AnchoredPosition, duration);
        }
        else Tweens.Move(bar, to.Position, duration);
    }
}
