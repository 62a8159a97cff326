/*
 * Borrows the listed cells as children while a half-second tween turns this object, then returns
 * them to their areas. Rotate starts the turn, OnFrame levels the children during it, and End,
 * called by the tween, gives them back. The rotating flag spans the turn, and Rotate does nothing
 * while it is set.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A turntable: each call turns its cells a quarter turn about it, cells staying upright. Nothing in the game calls
/// it; scenes bind <see cref="Rotate"/>.
/// </summary>
public sealed class RotateAxisSlot : Component
{
    /// <summary>
    /// An absolute angle, not a step: from 90, successive turns end at 90, 180 and 270.
    /// </summary>
    public float next_rotation = 90f;
    public bool rotating;
    public List<Slot> slots = new();

    private Action? _end;

    public void Rotate()
    {
        if (rotating) return;
        Tint(new Color(1f, 0f, 0f, 1f));
        foreach (var s in slots) if (s.IsAlive()) s.Transform.SetParent(Transform, keepWorld: true);
        rotating = true;
        Tweens.Rotate(Transform, next_rotation, 0.5f).OnComplete(_end ??= End);
        next_rotation += 90f;
    }

    private void End()
    {
        Tint(new Color(0f, 1f, 0f, 1f));
        foreach (var s in slots)
        {
            if (!s.IsAlive()) continue;
            var area = s.myArea;
            // The area's slots holder, else its first child; null without a live area.
            var holder = area.IsAlive() && area.slots != null ? area.slots : area.IsAlive() ? area.Transform.GetChild(0) : null;
            s.Transform.SetParent(holder, keepWorld: true);
            s.Transform.Rotation = 0f;
        }
        rotating = false;
    }

    protected override void OnFrame()
    {
        if (!rotating) return;
        foreach (var child in Transform.Children) child.Rotation = 0f;
    }

    private void Tint(Color c)
    {
        var r = GetComponent<SpriteRenderer>();
        if (r != null) r.Color = c;
    }
}
