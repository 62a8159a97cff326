using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A rotating disk: a block of three by three cells whose eight outer cells form a ring. A slide along one edge of
/// the block turns the disk a quarter turn that way, and every content on the ring travels one place round it;
/// a content that would run into one the same move pushes into a ring corner stays, with those queued behind it.
/// Eight contents carrying <see cref="check_tag"/> inside the block complete it, once.
/// </summary>
public sealed class DiskRotation : Component
{
    public string check_tag = "dj";
    public EventList OnComplete = new();
    public Transform? pos_right, pos_left, pos_up, pos_down, pos_topright, pos_topleft, pos_bottomright, pos_bottomleft;
    public Slot? slot_right, slot_left, slot_up, slot_down, slot_topright, slot_topleft, slot_bottomright, slot_bottomleft;
    public bool completed;
    public List<Contenido> moving_contenidos = new();

    // the ring clockwise from the top
    private readonly Slot?[] _ring = new Slot?[8];
    private readonly Vector3[] _targets = new Vector3[8];
    private readonly List<Collider> _hits = new();
    private bool _ready;

    private SlotLine.Movement? _onCheck, _onCancel;
    private SlotLine.MovementEnd? _onRelease;

    protected override void OnEnable()
    {
        SlotLine.OnBeforeMovementStart_1 += _onCheck ??= Check;
        SlotLine.OnMovementEnd_SecondEndPass += _onRelease ??= ReleaseSlots;
        SlotLine.OnMovementCancelled += _onCancel ??= ReleaseSlots;
    }

    protected override void OnDisable()
    {
        SlotLine.OnBeforeMovementStart_1 -= _onCheck;
        SlotLine.OnMovementEnd_SecondEndPass -= _onRelease;
        SlotLine.OnMovementCancelled -= _onCancel;
        // a disk switched off mid-move must not leave its cells shut
        if (_ready) foreach (var s in _ring) if (s.IsAlive()) s.act_like_immovable = false;
    }

    protected override void OnFirstFrame() => FindCells();

    /// <summary>The ring cells under the markers; a marker left out stands for its place round the disk's centre.</summary>
    public void FindCells()
    {
        var c = Transform.Position;
        slot_up = Cell(pos_up, c + new Vector3(0, 1, 0));
        slot_topright = Cell(pos_topright, c + new Vector3(1, 1, 0));
        slot_right = Cell(pos_right, c + new Vector3(1, 0, 0));
        slot_bottomright = Cell(pos_bottomright, c + new Vector3(1, -1, 0));
        slot_down = Cell(pos_down, c + new Vector3(0, -1, 0));
        slot_bottomleft = Cell(pos_bottomleft, c + new Vector3(-1, -1, 0));
        slot_left = Cell(pos_left, c + new Vector3(-1, 0, 0));
        slot_topleft = Cell(pos_topleft, c + new Vector3(-1, 1, 0));
        _ring[0] = slot_up; _ring[1] = slot_topright; _ring[2] = slot_right; _ring[3] = slot_bottomright;
        _ring[4] = slot_down; _ring[5] = slot_bottomleft; _ring[6] = slot_left; _ring[7] = slot_topleft;
        _ready = true;
    }

    private static Slot? Cell(Transform? marker, Vector3 fallback) => SlotUtils.GetSlot(marker != null ? marker.Position : fallback);

    private static bool OnLine(Slot? s) => s.IsAlive() && s.on_movement_list;

    /// <summary>Restores a solved disk: marks it completed and tells the level, once.</summary>
    public void DiscreteComplete()
    {
        if (completed) return;
        completed = true;
        OnComplete?.Invoke();
    }

    /// <summary>The first before-start pass: a slide along an edge of the block turns the disk.</summary>
    public void Check(Vector3 dir)
    {
        if (!_ready) FindCells();
        bool any = false;
        foreach (var s in _ring) any |= OnLine(s) && s!.myContenido.IsAlive();
        if (!any) return;
        bool horizontal = MathX.SameDirection(dir, MathX.Right) || MathX.SameDirection(dir, MathX.Left);
        bool vertical = MathX.SameDirection(dir, MathX.Up) || MathX.SameDirection(dir, MathX.Down);
        if ((OnLine(slot_up) || OnLine(slot_down)) && !horizontal) return;
        if ((OnLine(slot_right) || OnLine(slot_left)) && !vertical) return;

        moving_contenidos.Clear();
        foreach (var s in _ring)
            if (s.IsAlive() && s.myContenido.IsAlive()) moving_contenidos.Add(s.myContenido!);

        bool clockwise = (OnLine(slot_up) && MathX.SameDirection(dir, MathX.Right))
            || (OnLine(slot_right) && MathX.SameDirection(dir, MathX.Down))
            || (OnLine(slot_down) && MathX.SameDirection(dir, MathX.Left))
            || (OnLine(slot_left) && MathX.SameDirection(dir, MathX.Up));
        Rotate(clockwise, dir);
    }

    private int IndexOf(Slot? s) => s == null ? -1 : Array.IndexOf(_ring, s);

    /// <summary>The next ring cell in the turn's sense.</summary>
    public Slot? GetNextSlot(Slot s, bool clockwise)
    {
        int i = IndexOf(s);
        if (i < 0) return null;
        return _ring[(i + (clockwise ? 1 : 7)) % 8];
    }

    /// <summary>Turns the ring's contents one place; those that would collide stay, their cells held for the move.</summary>
    public void Rotate(bool clockwise, Vector3 dir)
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        for (int k = 0; k < moving_contenidos.Count; k++)
        {
            var c = moving_contenidos[k];
            _targets[k] = Vector3.Zero;
            if (c == hero) continue;
            var cell = c.mySlot;
            var next = cell.IsAlive() ? GetNextSlot(cell, clockwise) : null;
            if (!next.IsAlive()) { if (cell.IsAlive()) cell.act_like_immovable = true; continue; }
            _targets[k] = next.Transform.Position;
            if (next.act_like_immovable) cell!.act_like_immovable = true;
            else if (next == slot_up || next == slot_right || next == slot_down || next == slot_left) { }
            else
            {
                // a corner: the line may push a content into it from just outside the block
                var behind = next.GetSlotLoop(-dir);
                var pushed = behind.myContenido;
                if (pushed.IsAlive() && pushed != c && behind.on_movement_list && pushed.puede_moverse == Contenido.PuedeMoverse.si)
                {
                    cell!.act_like_immovable = true;
                    UpdateBackwards(cell, clockwise);
                }
            }
        }

        bool turned = false;
        for (int k = 0; k < moving_contenidos.Count; k++)
        {
            var c = moving_contenidos[k];
            if (c == hero) continue;
            var cell = c.mySlot;
            if (cell.IsAlive() && cell.myContenido == c) cell.myContenido = null;
            if (cell.IsAlive() && cell.act_like_immovable) continue;
            if (!turned)
            {
                turned = true;
                Log.Info($"Disk '{SceneObject.Path}' turns {(clockwise ? "clockwise" : "anticlockwise")}.", this);
                float duration = line.IsAlive() ? line.duracionTraslado : SlotLine.duracion_traslado_default;
                Tweens.Kill(Transform);
                Tweens.Rotate(Transform, Transform.Rotation + (clockwise ? -90f : 90f), duration);
            }
            c.MoverContinuo(_targets[k], line.IsAlive() ? line.duracionTraslado : SlotLine.duracion_traslado_default, true, true);
        }
    }

    /// <summary>Holds the occupied cells queued behind <paramref name="s"/> against the turn, up to the first gap or held cell.</summary>
    public void UpdateBackwards(Slot s, bool clockwise)
    {
        var at = GetNextSlot(s, !clockwise);
        for (int guard = 0; guard < 8 && at.IsAlive() && !at.act_like_immovable && at.myContenido.IsAlive(); guard++)
        {
            at.act_like_immovable = true;
            at = GetNextSlot(at, !clockwise);
        }
    }

    public void ReleaseSlots(Vector3 dir) => ReleaseSlots();

    /// <summary>The held contents take their cells back, the holds go, and the block is counted.</summary>
    public void ReleaseSlots()
    {
        if (!_ready) return;
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        foreach (var c in moving_contenidos)
        {
            if (c == hero || !c.IsAlive()) continue;
            var cell = c.mySlot;
            if (!cell.IsAlive())
            {
                cell = SlotUtils.GetSlot(c.Transform.Position);
                c.mySlot = cell;
            }
            if (cell.IsAlive() && cell.act_like_immovable) cell.myContenido = c;
        }
        foreach (var s in _ring) if (s.IsAlive()) s.act_like_immovable = false;
        if (!completed && GetCount() == 8)
        {
            completed = true;
            OnComplete?.Invoke();
        }
    }

    /// <summary>The contents carrying <see cref="check_tag"/> inside the block's three by three units, the centre included.</summary>
    public int GetCount()
    {
        var p = Transform.Position;
        _hits.Clear();
        PhysicsQuery.OverlapBoxAll(new Vector2(p.X, p.Y), new Vector2(3f, 3f), 0f, SlotUtils.ContenidoMask, _hits);
        int n = 0;
        foreach (var hit in _hits)
        {
            // other things lie on the contents' layer too (keys of an instrument): only contents count
            var c = hit.SceneObject.GetComponent<Contenido>();
            if (c != null && c.contenido_tag == check_tag) n++;
        }
        return n;
    }
}
