using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>Shows and hides an interface group from event lists; showing it selects its default entry.</summary>
public sealed class CanvasGroupControl : Component
{
    public UISelectable? default_object;
    public UIGroup? myCG;

    protected override void OnFirstFrame() => myCG ??= GetComponent<UIGroup>();

    private UIGroup? Group => myCG.IsAlive() ? myCG : myCG = GetComponent<UIGroup>();

    public void Show()
    {
        if (Group is not { } g) return;
        g.Alpha = 1f;
        g.BlocksPointer = true;
        g.Interactable = true;
        if (default_object.IsAlive()) EngineHost.Current.GetSystem<UISystem>().Select(default_object);
    }

    public void Hide()
    {
        if (Group is not { } g) return;
        g.Alpha = 0f;
        g.BlocksPointer = false;
        g.Interactable = false;
    }

    /// <summary>Shows it unless it is fully shown, then hides it.</summary>
    public void Toggle()
    {
        if (GetAlpha() == 1f) Hide();
        else Show();
    }

    public float GetAlpha() => Group?.Alpha ?? 0f;
}
