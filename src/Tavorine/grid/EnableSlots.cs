using Engine.Core;

namespace Tavorine.Grid;

/// <summary>A group of cells that level scripts open and close together.</summary>
public sealed class EnableSlots : Component
{
    public bool just_disable_if_not_visible;
    public bool only_if_active;
    public Slot?[] slots_to_enable = Array.Empty<Slot?>();

    private bool Skipped => only_if_active && !SceneObject.ActiveInHierarchy;

    public void Execute() => Show();

    /// <summary>Every hole of the group turns back into floor.</summary>
    public void Show()
    {
        if (Skipped) return;
        foreach (var s in slots_to_enable)
            if (s.IsAlive()) s!.RevertForceHidden();
    }

    /// <summary>An immediate hole on every cell; <paramref name="fast"/> makes it invisible.</summary>
    public void DisableSlots(bool fast)
    {
        if (Skipped) return;
        foreach (var s in slots_to_enable)
            if (s.IsAlive()) s!.ForceHidden(fast);
    }

    /// <summary>The animated close; cells off screen may simply be switched off.</summary>
    public void Hide()
    {
        if (Skipped) return;
        foreach (var s in slots_to_enable)
        {
            if (!s.IsAlive()) continue;
            var r = s!.GetTile()?.GetRenderer();
            if (just_disable_if_not_visible && r != null && !r.IsVisible) s.SceneObject.SetActive(false);
            else s.ForceHidden();
        }
    }
}
