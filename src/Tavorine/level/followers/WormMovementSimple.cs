using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Followers;

/// <summary>
/// A head content with parts trailing behind it: when the head's line moves, every part steps into the cell the
/// element in front of it has just left. It decides in the first before-start pass and applies the decision in
/// the second, so that every chain has decided before any of them takes its parts off the grid.
/// </summary>
public sealed class WormMovementSimple : Component
{
    private sealed class Registry { public readonly List<WormMovementSimple> all = new(); }

    private static readonly HostLocal<Registry> _chains = new();

    /// <summary>The chains switched on in the running game.</summary>
    public static IReadOnlyList<WormMovementSimple> All => _chains.Value.all;

    public Collider? stay_in_area;
    public bool moving;
    public List<Contenido> ordered_parts = new();
    public Contenido? myContenido;
    public List<Transform> dummies = new();
    public bool moving_backwards;
    public bool move_on_next_check;
    public bool blocked_on_next_check;
    public bool reset_on_area_enable;
    public bool init;
    public Contenido? add_this;
    public Slot? add_here;
    public Vector3 last_changes_dir;
    public Slot? next_main_slot;
    public List<Slot> next_positions = new();
    public FollowerArea? follower_area;

    // the second pass let the chain follow this move; a chain that decided nothing stays out of it
    private bool _following;
    // the cells of its parts a blocked chain holds through the move
    private readonly List<Slot> _held = new();

    private SlotLine.Movement? _check, _setUp, _move, _cancel;
    private SlotLine.MovementEnd? _end;
    private Area.AreaChange? _area;

    protected override void OnFirstFrame() => SetUp();

    protected override void OnEnable()
    {
        _chains.Value.all.Add(this);
        SlotLine.OnBeforeMovementStart_1 += _check ??= CheckHead;
        SlotLine.OnBeforeMovementStart_2 += _setUp ??= SetUpMovement;
        SlotLine.OnMovementStart += _move ??= Move;
        SlotLine.OnMovementEnd_EndPass += _end ??= End;
        SlotLine.OnMovementCancelled += _cancel ??= ResetSlot;
        if (reset_on_area_enable) Area.OnAreaChange += _area ??= CheckArea;
    }

    protected override void OnDisable()
    {
        _chains.Value.all.Remove(this);
        SlotLine.OnBeforeMovementStart_1 -= _check;
        SlotLine.OnBeforeMovementStart_2 -= _setUp;
        SlotLine.OnMovementStart -= _move;
        SlotLine.OnMovementEnd_EndPass -= _end;
        SlotLine.OnMovementCancelled -= _cancel;
        if (_area != null) Area.OnAreaChange -= _area;
        // an owner unmarks what it marked: the head's cell must not refuse contents for good
        if (myContenido.IsAlive() && myContenido.mySlot.IsAlive()) myContenido.mySlot.act_like_immovable = false;
        ReleaseHeld();
    }

    /// <summary>The follower joins at the end of a move; an empty chain takes it on the cell the head is leaving.</summary>
    public void AddFollower(Contenido new_follower)
    {
        SetUp();
        add_this = new_follower;
        if (ordered_parts.Count == 0)
        {
            var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
            add_here = hero.IsAlive() ? hero.mySlot : myContenido?.mySlot;
        }
    }

    /// <summary>Takes the head and links every part that has no link yet; once.</summary>
    public void SetUp()
    {
        if (init) return;
        init = true;
        myContenido ??= GetComponent<Contenido>();
        foreach (var p in ordered_parts)
        {
            if (!p.IsAlive() || p.GetComponent<WormMovementSimpleObject>() != null) continue;
            p.SceneObject.AddComponent<WormMovementSimpleObject>().Set(this);
        }
    }

    /// <summary>Removes the last part (unlinked by its owner).</summary>
    public void RemoveLastPart()
    {
        if (ordered_parts.Count > 0) ordered_parts.RemoveAt(ordered_parts.Count - 1);
    }

    // ---- first pass ----

    /// <summary>The unit vector of v in x and y; zero when it is too short to have a direction.</summary>
    internal static Vector3 Unit(Vector3 v)
    {
        v.Z = 0;
        float len = v.Length();
        return len <= 0.00001f ? Vector3.Zero : v / len;
    }

    /// <summary>Whether a and b lie more than limit apart in x and y.</summary>
    internal static bool FarApart(Vector3 a, Vector3 b, float limit) =>
        MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Y - b.Y) * (a.Y - b.Y)) > limit;

    /// <summary>The unit vector of a − b, reversed when the two lie on both sides of a wrap-around.</summary>
    public static Vector3 GetDir(Vector3 a, Vector3 b)
    {
        var d = Unit(a - b);
        return FarApart(a, b, 1f) ? -d : d;
    }

    private Vector3 TailDir()
    {
        var last = ordered_parts[^1];
        var front = ordered_parts.Count > 1 ? ordered_parts[^2] : myContenido!;
        return GetDir(last.Transform.Position, front.Transform.Position);
    }

    private bool MoveOrtho(Vector3 d, Contenido last)
    {
        var cell = last.mySlot;
        if (!cell.IsAlive()) return false;
        var a = new Vector3(d.Y, d.X, 0);
        var b = new Vector3(-d.Y, -d.X, 0);
        foreach (var side in new[] { a, b })
        {
            var n = cell.GetSlot(side);
            if (n != null && !n.IsHidden() && !n.myContenido.IsAlive())
            {
                last_changes_dir = side;
                move_on_next_check = true;
                return true;
            }
        }
        return false;
    }

    private void SideStepElseBlock()
    {
        if (!MoveOrtho(TailDir(), ordered_parts[^1])) blocked_on_next_check = true;
    }

    private static WormMovementSimple? ChainOfHead(Contenido? c)
    {
        if (!c.IsAlive()) return null;
        foreach (var w in All) if (w.myContenido == c) return w;
        return null;
    }

    private static WormMovementSimple? ChainOfPart(Contenido? c)
    {
        if (!c.IsAlive()) return null;
        var link = c.GetComponent<WormMovementSimpleObject>();
        return link != null && link.worm.IsAlive() && link.worm.ordered_parts.Contains(c) ? link.worm : null;
    }

    private Slot BeyondLast(out Vector3 tail)
    {
        tail = TailDir();
        return ordered_parts[^1].mySlot!.GetSlotLoop(tail);
    }

    private bool HeadOnMovingLine() => myContenido.IsAlive() && myContenido.mySlot.IsAlive() && myContenido.mySlot.on_movement_list;

    /// <summary>True when this chain's head is the hero and another chain's head stands on the moving line.</summary>
    public bool OtherWormIsAlsoMoving()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || myContenido != line.mainObj) return false;
        foreach (var w in All) if (w != this && w.HeadOnMovingLine()) return true;
        return false;
    }

    /// <summary>Records whether the chain follows, blocks or stays out of this move.</summary>
    public void CheckHead(Vector3 dir)
    {
        SetUp();
        last_changes_dir = Vector3.Zero;
        if (ordered_parts.Count == 0 || !myContenido.IsAlive()) return;
        var cell = myContenido.mySlot;
        if (!cell.IsAlive() || !cell.on_movement_list) return;
        var next = cell.GetSlotLoop(dir);
        if (next == cell) return;
        var ahead = next.myContenido.IsAlive() ? next.myContenido : null;
        var behindCell = cell.GetSlotLoop(-dir);
        var behind = behindCell != cell && behindCell.myContenido.IsAlive() ? behindCell.myContenido : null;

        if (stay_in_area != null && !stay_in_area.ContainsPoint(new Vector2(next.Transform.Position.X, next.Transform.Position.Y)))
        {
            blocked_on_next_check = true;
            return;
        }

        if (ahead != null && ahead == ordered_parts[0])
        {
            moving_backwards = true;
            var last = ordered_parts[^1];
            if (!last.mySlot.IsAlive()) { blocked_on_next_check = true; return; }
            var beyond = BeyondLast(out _);
            var c = beyond.myContenido.IsAlive() ? beyond.myContenido : null;
            var otherHead = ChainOfHead(c);
            if (c == null || c == myContenido)
            {
                if (OtherWormIsAlsoMoving()) { move_on_next_check = true; return; }
                if (FarApart(last.Transform.Position, beyond.Transform.Position, 1f)) MoveOrtho(TailDir(), last);
                move_on_next_check = true;
            }
            else if (otherHead != null && otherHead != this)
            {
                if (otherHead.ordered_parts.Count == 0) { move_on_next_check = true; return; }
                var oc = otherHead.myContenido!.mySlot;
                bool pushedBack = oc.IsAlive() && oc.GetSlotLoop(dir).myContenido == otherHead.ordered_parts[0];
                if (!pushedBack || !otherHead.ordered_parts[^1].mySlot.IsAlive()) { SideStepElseBlock(); return; }
                var e = otherHead.BeyondLast(out _).myContenido;
                if (e.IsAlive() && e != myContenido)
                {
                    var eHead = ChainOfHead(e);
                    var ePart = ChainOfPart(e);
                    if (eHead != null && eHead.ordered_parts.Count > 0) eHead.blocked_on_next_check = true;
                    else if (ePart != null && ePart.ordered_parts[^1] != e) { }
                    else SideStepElseBlock();
                }
                else if (!otherHead.HeadOnMovingLine()) SideStepElseBlock();
                else
                {
                    if (FarApart(otherHead.myContenido.Transform.Position, last.Transform.Position, 1f) && MoveOrtho(TailDir(), last)) return;
                    move_on_next_check = true;
                }
            }
            else if (ChainOfPart(c) != null) SideStepElseBlock();
            else if (c.puede_moverse == Contenido.PuedeMoverse.si) move_on_next_check = true;
            else MoveOrtho(TailDir(), last);
            return;
        }

        moving_backwards = false;
        if (behind != null && !ordered_parts.Contains(behind))
        {
            var bh = ChainOfHead(behind);
            if (bh != null && bh != this) bh.blocked_on_next_check = true;
            else if (ChainOfPart(behind) is { } bp && bp.HeadOnMovingLine()) return;
        }
        if (ahead != null && ordered_parts.Contains(ahead))
        {
            if (ahead == ordered_parts[^1]) move_on_next_check = true; else blocked_on_next_check = true;
            return;
        }
        if (ChainOfHead(ahead) is { } ah && ah != this)
        {
            var ahCell = ah.myContenido!.mySlot;
            if (ah.ordered_parts.Count > 0 && ahCell.IsAlive() && ahCell.GetSlotLoop(dir).myContenido == ah.ordered_parts[0]) move_on_next_check = true;
            else blocked_on_next_check = true;
            return;
        }
        if (ChainOfPart(ahead) is { } ap)
        {
            if (ap.ordered_parts[^1] == ahead) move_on_next_check = true;
            else
            {
                ahead!.BigBounce();
                blocked_on_next_check = true;
            }
            return;
        }
        if (ahead != null) return;
        move_on_next_check = true;
    }

    // ---- second pass ----

    /// <summary>Applies the first pass's decision: a blocked head holds its cell, a following chain leaves the grid.</summary>
    public void SetUpMovement(Vector3 dir)
    {
        _following = false;
        if (!myContenido.IsAlive() || !myContenido.mySlot.IsAlive()) return;
        var cell = myContenido.mySlot;
        if (blocked_on_next_check)
        {
            blocked_on_next_check = false;
            move_on_next_check = false;
            cell.act_like_immovable = true;
            if (cell.myContenido == myContenido) cell.myContenido = null;
            // its parts hold their cells too: the line would otherwise carry them off and tear the chain
            foreach (var p in ordered_parts)
            {
                var pc = p.IsAlive() ? p.mySlot : null;
                if (!pc.IsAlive() || !pc.on_movement_list || pc.myContenido != p) continue;
                pc.act_like_immovable = true;
                pc.myContenido = null;
                _held.Add(pc);
            }
            myContenido.BigBounce();
        }
        else if (move_on_next_check)
        {
            move_on_next_check = false;
            _following = true;
            foreach (var p in ordered_parts)
                if (p.IsAlive() && p.mySlot.IsAlive() && p.mySlot.myContenido == p) p.mySlot.myContenido = null;
        }
    }

    // ---- the slide ----

    /// <summary>Inserts every part's step into the running slide.</summary>
    public void Move(Vector3 dir)
    {
        if (!_following || ordered_parts.Count == 0 || !myContenido.IsAlive()) return;
        _following = false;
        var cell = myContenido.mySlot;
        if (!cell.IsAlive() || cell.myContenido != myContenido || !cell.on_movement_list) return;
        next_positions.Clear();
        next_main_slot = cell.GetSlotLoop(dir);
        if (next_main_slot == cell) return;
        moving = true;
        dummies.Clear();
        var line = SlotLine.instance!;
        var seq = line.JoinMoveSequence();
        float d = line.duracionTraslado;

        if (!moving_backwards)
        {
            for (int i = 0; i < ordered_parts.Count; i++)
            {
                var part = ordered_parts[i];
                var front = i == 0 ? cell : ordered_parts[i - 1].mySlot!;
                next_positions.Add(front);
                FakeLoop(part, front);
                Tweens.InsertMoveUnheld(seq, part.Transform, front.Transform.Position, d);
                if (add_this.IsAlive() && i == ordered_parts.Count - 1) add_here = part.mySlot;
            }
        }
        else
        {
            int n = ordered_parts.Count;
            // steps are taken from the positions before anything moves
            for (int k = 0; k < n; k++)
            {
                var part = ordered_parts[k];
                Vector3 s;
                if (k < n - 1) s = GetDir(ordered_parts[k + 1].Transform.Position, part.Transform.Position);
                else if (n > 1) s = GetDir(part.Transform.Position, ordered_parts[k - 1].Transform.Position);
                else s = GetDir(part.Transform.Position, myContenido.Transform.Position);
                if (k == n - 1 && last_changes_dir != Vector3.Zero)
                {
                    s = last_changes_dir;
                    last_changes_dir = Vector3.Zero;
                }
                var from = part.mySlot!;
                var target = from.GetSlotLoop(s);
                if (add_this.IsAlive() && k == n - 1)
                {
                    target.myContenido = part;
                    var far = target.GetSlotLoop(s);
                    if (far != target && !far.myContenido.IsAlive()) add_here = far;
                    else
                    {
                        var l = target.GetSlotLoop(new Vector3(s.Y, s.X, 0));
                        var r = target.GetSlotLoop(new Vector3(-s.Y, -s.X, 0));
                        var tp = target.Transform.Position;
                        bool lNear = Vector3.Distance(l.Transform.Position, tp) <= Vector3.Distance(r.Transform.Position, tp);
                        add_here = lNear ? (!l.myContenido.IsAlive() ? l : r) : (!r.myContenido.IsAlive() ? r : l);
                    }
                }
                next_positions.Add(target);
                FakeLoop(part, target);
                Tweens.InsertMoveUnheld(seq, part.Transform, target.Transform.Position, d);
            }
            foreach (var p in ordered_parts)
                if (p.mySlot.IsAlive() && p.mySlot.myContenido == p && !next_positions.Contains(p.mySlot)) p.mySlot.myContenido = null;
        }
    }

    private void FakeLoop(Contenido part, Slot target) => WrapJump(part, target, dummies);

    /// <summary>
    /// A step of more than 1.1 crosses a wrap-around: a fading copy of the part slides out over the edge it leaves
    /// (destroyed once faded), and the part jumps to one cell outside the edge next to its target, to slide in.
    /// </summary>
    internal static void WrapJump(Contenido part, Slot target, List<Transform> dummies)
    {
        var tp = target.Transform.Position;
        if (!FarApart(part.Transform.Position, tp, 1.1f)) return;
        var d = Unit(part.Transform.Position - tp);
        var dummy = SlotUtils.CreateContenidoOnlyDummy(part);
        if (dummy.ChildCount > 0) dummy.GetChild(0).SceneObject.AddComponent<DestroyDummy>();
        dummies.Add(dummy);
        SlotLine.instance!.DummyMovement(dummy, d);
        part.Transform.Position = tp - d;
        part.HideHard();
        part.ShowSoft();
        part.SmallBounce();
    }

    // ---- end ----

    /// <summary>Places the head and every part on their new cells, and lets a waiting follower join.</summary>
    public void End()
    {
        if (myContenido.IsAlive() && myContenido.mySlot.IsAlive()) myContenido.mySlot.act_like_immovable = false;
        ReleaseHeld();
        if (ordered_parts.Count == 0)
        {
            if (!add_this.IsAlive()) return;
            // a join cell the hero stands on again (a cancelled move, a scripted move elsewhere) waits for her to leave
            var line = SlotLine.instance;
            if (add_here.IsAlive() && line.IsAlive() && line.mainObj.IsAlive() && line.mainObj.mySlot == add_here) return;
            Join();
            return;
        }
        if (!moving)
        {
            if (myContenido.IsAlive() && myContenido.mySlot.IsAlive() && !myContenido.mySlot.myContenido.IsAlive())
                myContenido.mySlot.myContenido = myContenido;
            return;
        }
        moving = false;
        myContenido!.PlaceHere(next_main_slot);
        for (int i = 0; i < ordered_parts.Count; i++)
        {
            var part = ordered_parts[i];
            var front = i == 0 ? myContenido : ordered_parts[i - 1];
            FlipBy(part, front, next_positions[i].Transform.Position, i == 0 ? next_main_slot!.Transform.Position : next_positions[i - 1].Transform.Position);
            part.PlaceHere(next_positions[i]);
        }
        if (add_this.IsAlive()) Join();
    }

    private static void FlipBy(Contenido part, Contenido front, Vector3 partPos, Vector3 frontPos)
    {
        if (partPos.X > frontPos.X) part.Flip(true);
        else if (partPos.X < frontPos.X) part.Flip(false);
    }

    private void Join()
    {
        var f = add_this!;
        var at = add_here;
        add_this = null;
        add_here = null;
        if (!at.IsAlive()) at = SlotUtils.GetSlot(f.Transform.Position);
        if (!at.IsAlive()) return;
        follower_area ??= FollowerArea.Instance;
        if (follower_area.IsAlive()) follower_area.ExecuteVFX(at.Transform.Position);
        var front = ordered_parts.Count > 0 ? ordered_parts[^1] : myContenido!;
        ordered_parts.Add(f);
        var link = f.GetComponent<WormMovementSimpleObject>() ?? f.SceneObject.AddComponent<WormMovementSimpleObject>();
        f.PlaceHere(at);
        f.Transform.Position = at.Transform.Position;
        link.Set(this);
        f.SmallBounce();
        FlipBy(f, front, at.Transform.Position, front.Transform.Position);
    }

    /// <summary>The parts' cells a blocked chain held stop acting as immovable and get their parts back.</summary>
    private void ReleaseHeld()
    {
        if (_held.Count == 0) return;
        foreach (var c in _held)
        {
            if (!c.IsAlive()) continue;
            c.act_like_immovable = false;
            foreach (var p in ordered_parts)
                if (p.IsAlive() && p.mySlot == c && !c.myContenido.IsAlive()) c.myContenido = p;
        }
        _held.Clear();
    }

    // ---- cancel and area ----

    /// <summary>A cancelled move gives the head and every part its cell back.</summary>
    public void ResetSlot(Vector3 dir)
    {
        ReleaseHeld();
        _following = false;
        move_on_next_check = false;
        blocked_on_next_check = false;
        if (myContenido.IsAlive() && myContenido.mySlot.IsAlive())
        {
            myContenido.mySlot.act_like_immovable = false;
            myContenido.mySlot.myContenido = myContenido;
        }
        foreach (var p in ordered_parts)
            if (p.IsAlive() && p.mySlot.IsAlive()) p.mySlot.myContenido = p;
    }

    public void CheckArea(Area? old_area, Area new_area)
    {
        SetUp();
        if (myContenido.IsAlive() && myContenido.mySlot.IsAlive() && myContenido.mySlot.myArea == new_area) ResetLine();
    }

    /// <summary>Every part, then the head, back to its first cell; the ropes redrawn.</summary>
    public void ResetLine()
    {
        foreach (var p in ordered_parts) if (p.IsAlive()) p.ResetAreaPosition();
        if (myContenido.IsAlive()) myContenido.ResetAreaPosition();
        foreach (var p in ordered_parts) p.GetComponent<WormMovementSimpleObject>()?.UpdateLine();
    }
}
