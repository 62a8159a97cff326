/*
 * After each completed move, Check reads the line's last direction and the hero's position and
 * slides one of the two markers along one axis, leaving the other where it is.
 */
using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>Two markers that slide to the hero's column (after a sideways move) or row (after an upright one).</summary>
public sealed class MoveOnMove : Component
{
    public Transform? slot_horizontal;
    public Transform? slot_vertical;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= Check;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    public void Check()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line!.mainObj.IsAlive()) return;
        var hero = line.mainObj!.Transform.Position;
        var d = line.last_completed_direction;
        // With the hero at (5, 2), a move to the right slides slot_horizontal to X 5 and keeps its
        // Y; any direction that is not sideways slides slot_vertical to Y 2.
        bool sideways = MathX.SameDirection(d, MathX.Right) || MathX.SameDirection(d, MathX.Left);
        if (sideways) { if (slot_horizontal != null) Tweens.MoveX(slot_horizontal, hero.X, 0.125f); }
        else if (slot_vertical != null) Tweens.MoveY(slot_vertical, hero.Y, 0.125f);
    }
}
