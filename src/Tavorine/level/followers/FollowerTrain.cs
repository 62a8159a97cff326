using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Followers;

/// <summary>
/// Drives a train of <see cref="FollowOther2"/> links from its first link: when the line under the first link's
/// target moves, the links leave their cells before the slide, step behind one another as it starts and take the
/// cells under them at its end; a cancelled move puts them back. A train after the hero stands still while she
/// leads a party of her own.
/// </summary>
public sealed class FollowerTrain : Component
{
    public FollowOther2? first;

    private SlotLine.Movement? _before, _start, _cancel;
    private SlotLine.MovementEnd? _end;
    private bool _running;

    protected override void OnEnable()
    {
        SlotLine.OnBeforeMovementStart_1 += _before ??= BeforeMove;
        SlotLine.OnMovementStart += _start ??= MoveStart;
        SlotLine.OnMovementEnd_EndPass += _end ??= MoveEnd;
        SlotLine.OnMovementCancelled += _cancel ??= Cancelled;
    }

    protected override void OnDisable()
    {
        SlotLine.OnBeforeMovementStart_1 -= _before;
        SlotLine.OnMovementStart -= _start;
        SlotLine.OnMovementEnd_EndPass -= _end;
        SlotLine.OnMovementCancelled -= _cancel;
        if (_running) Cancelled(Vector3.Zero);
    }

    private Contenido? Leader()
    {
        if (!first.IsAlive()) return null;
        if (first.target.IsAlive()) return first.target;
        if (!first.follow_yorna) return null;
        var line = SlotLine.instance;
        if (line.IsAlive() && line.mainObj.IsAlive()) first.target = line.mainObj;
        return first.target;
    }

    // a train after the hero gives way to her party: both would step into the cell she leaves
    private static bool HeroLeadsParty(Contenido leader)
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || leader != line.mainObj) return false;
        var chain = leader.GetComponent<WormMovementSimple>();
        return chain != null && (chain.ordered_parts.Count > 0 || chain.add_this.IsAlive());
    }

    private void BeforeMove(Vector3 dir)
    {
        var leader = Leader();
        if (leader != null && HeroLeadsParty(leader)) return;
        var cell = leader == null ? null : leader.mySlot.IsAlive() ? leader.mySlot : SlotUtils.GetSlot(leader.Transform.Position);
        if (cell == null || !cell.on_movement_list) return;
        _running = true;
        for (var l = first; l != null; l = l.followed_by) l.ClearSlot();
    }

    private void MoveStart(Vector3 dir)
    {
        if (_running) first!.MovementStart(dir);
    }

    private void MoveEnd()
    {
        if (!_running) return;
        _running = false;
        for (var l = first; l != null; l = l.followed_by)
        {
            // a step still sliding is finished onto its cell
            if (l.move_this && !l.forced_last && l.next_pos.IsAlive() && l.myContenido.IsAlive())
                l.myContenido.Transform.Position = l.next_pos.Transform.Position;
            l.SetSlot();
            l.temp = null;
        }
        first!.MovementEnd();
    }

    private void Cancelled(Vector3 dir)
    {
        if (!_running) return;
        _running = false;
        for (var l = first; l != null; l = l.followed_by)
        {
            l.CancelMovement();
            l.move_this = false;
            l.forced_last = false;
        }
    }
}
