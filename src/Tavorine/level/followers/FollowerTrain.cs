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

    private MoveListeners? _listeners;
    private bool _running;

    protected override void OnEnable() => (_listeners ??= new(BeforeMove, MoveStart, MoveEnd, Cancelled)).Add();

    protected override void OnDisable()
    {
        _listeners?.Remove();
        if (_running) Cancelled(Vector3.Zero);
    }

    private Contenido? Leader() => first.IsAlive() ? FollowOther2.TargetOrHero(ref first.target, first.follow_yorna) : null;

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
        var cell = leader == null ? null : SlotUtils.CellOf(leader);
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
