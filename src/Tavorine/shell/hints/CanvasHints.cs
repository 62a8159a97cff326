using Engine.Core;
using Engine.Input;
using Engine.UI;
using Tavorine.Grid;

namespace Tavorine.Shell.Hints;

/// <summary>The hint overlay: fades in while Left Shift is held and out when it is let go; transparent while the grid is busy.</summary>
public sealed class CanvasHints : Component
{
    public const float speed_value = 10f;

    public float alpha;
    public UIGroup? group;
    public Hint[] all_hints = Array.Empty<Hint>();

    protected override void OnFirstFrame()
    {
        group = GetComponent<UIGroup>();
        // only the items showing now belong to the overlay
        all_hints = GetComponentsInChildren<Hint>(includeInactive: false);
        foreach (var h in all_hints) h.CheckValue();
    }

    protected override void OnFrame()
    {
        if (group == null) return;
        var line = SlotLine.instance;
        if (line.IsAlive() && line.isBusy())
        {
            group.Alpha = 0f;
            return;
        }
        var keys = InputSystem.Current.Keyboard;
        if (keys.WasPressedThisFrame(Key.LeftShift))
            foreach (var h in all_hints) if (h.IsAlive()) h.CheckValue();
        float dt = EngineHost.Current.DeltaTime;
        alpha = keys.IsHeld(Key.LeftShift) ? MathF.Min(1f, alpha + speed_value * dt) : MathF.Max(0f, alpha - speed_value * dt);
        group.Alpha = alpha;
    }
}
