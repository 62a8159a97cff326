using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Tavorine.Grid;
using Tavorine.Level.Props;

namespace Tavorine.Contents;

/// <summary>
/// A creature the content behind it cannot shove: it hops in place and its cell holds the line, unless an empty
/// pipe open toward it slides onto its cell, which it then rides inside. A pipe pushed against an immovable content
/// lets it out through its openings, from pipe to pipe.
/// </summary>
public sealed class PipeJump : JumpMovement
{
    /// <summary>A journey that passes this many pipes is going round in circles; it stops.</summary>
    public const int MaxPipeHops = 64;

    public static readonly Vector3 InsidePipe = new(0f, 0.1f, 0f);

    public string safe_tag = "pipe";
    public bool is_safe;
    public PipeAnimal? pipe;
    public Vector3 last_direction;

    // the cell this jumper made act as immovable for the move being decided; cleared when that move is done
    private Slot? _heldCell;
    private Routine? _journey;
    private readonly HashSet<(PipeAnimal, Vector3)> _visited = new();
    private static readonly Vector3[] SideOrder = { MathX.Right, MathX.Up, MathX.Left, MathX.Down };

    protected override void OnEnable()
    {
        SlotLine.OnBeforeMovementStart_1 += FirstCheck;
        SlotLine.OnMovementCancelled += CheckBump;
        SlotLine.OnMovementEnd_EndPass += ReleaseHeldCell;
    }

    protected override void OnDisable()
    {
        SlotLine.OnBeforeMovementStart_1 -= FirstCheck;
        SlotLine.OnMovementCancelled -= CheckBump;
        SlotLine.OnMovementEnd_EndPass -= ReleaseHeldCell;
        ReleaseHeldCell();
    }

    public override Slot? GetNextSlot() => nextSlot;

    public override void FirstCheck(Vector3 dir)
    {
        var c = myContenido;
        if (!c.IsAlive() || moving) return;
        var cell = c.mySlot;
        if (!cell.IsAlive() || !cell.on_movement_list) return;
        var b = cell.GetSlotLoop(-dir);
        cell.act_like_immovable = false;
        if (_heldCell == cell) _heldCell = null;
        var behind = b.IsAlive() ? b.myContenido : null;
        if (!behind.IsAlive() || behind == c) return;
        if (behind.contenido_tag == safe_tag && behind.Transform.ChildCount < 2)
        {
            pipe = behind.GetComponent<PipeAnimal>();
            if (pipe == null) return;
            if (!pipe.IsOpen(dir)) Hold(cell);
        }
        else Hold(cell);
        nextSlot = cell;
        Vacate();
        Hop();
    }

    private void Hold(Slot cell)
    {
        cell.act_like_immovable = true;
        _heldCell = cell;
    }

    /// <summary>The move it held is decided and done: its cell takes contents again.</summary>
    private void ReleaseHeldCell()
    {
        if (_heldCell.IsAlive()) _heldCell.act_like_immovable = false;
        _heldCell = null;
    }

    /// <summary>A refused move: a pipe carrying it, pressed against an immovable content, lets it out.</summary>
    public void CheckBump(Vector3 dir)
    {
        var pressed = _heldCell;
        ReleaseHeldCell();
        _ = pressed;
        var c = SlotUtils.GetSlot(Transform.Position);
        if (c == null || !c.on_movement_list || !is_safe) return;
        var n = c.GetSlotLoop(dir);
        var wall = n.IsAlive() ? n.myContenido : null;
        if (wall.IsAlive() && wall.puede_moverse == Contenido.PuedeMoverse.no) ForceMovement();
    }

    public void ForceMovement()
    {
        if (!IsActiveAndEnabled) return;
        if (pipe.IsAlive())
        {
            Log.Info("1 PIPE", this);
            if (_journey is { IsRunning: true }) return;
            _journey = StartRoutine(JumpBetweenPipesRoutine());
            return;
        }
        Log.Info("1 NO PIPE", this);
        nextSlot = SlotUtils.GetFreeSlotAroundPos(Transform.Position, null);
        if (nextSlot == null) return;
        Log.Info("2 NO PIPE MOVEMENT START", this);
        Hop();
    }

    /// <summary>Whether the hop target is an empty pipe open toward an arrival moving <paramref name="dir"/>.</summary>
    public bool ConnectPipe(Vector3 dir)
    {
        var t = nextSlot.IsAlive() ? nextSlot.myContenido : null;
        if (!t.IsAlive() || t.contenido_tag != safe_tag || t.Transform.ChildCount > 1) return false;
        var p = t.GetComponent<PipeAnimal>();
        return p != null && p.IsOpen(-dir);
    }

    public void CheckNextPipe(Vector3 dir)
    {
        var there = SlotUtils.GetContenido(Transform.Position + dir);
        if (there.IsAlive() && (there.contenido_tag != safe_tag || !ConnectPipe(dir))) nextSlot = null;
    }

    public IEnumerator JumpBetweenPipesRoutine()
    {
        _visited.Clear();
        for (int hops = 0; hops < MaxPipeHops; hops++)
        {
            nextSlot = null;
            if (pipe.IsAlive())
            {
                foreach (var s in SideOrder)
                {
                    if (!pipe.IsOpen(s) || MathX.SameDirection(s, -last_direction)) continue;
                    // a pipe already left by this side: the way leads round in a circle
                    if (_visited.Contains((pipe, s))) continue;
                    nextSlot = SlotUtils.GetSlot(Transform.Position + s);
                    CheckNextPipe(s);
                    if (nextSlot == null) continue;
                    _visited.Add((pipe, s));
                    last_direction = s;
                    break;
                }
            }
            if (nextSlot == null) break;
            Log.Info("3 PIPE MOVEMENT!", this);
            pipe!.Release();
            pipe = null;
            if (myCol.IsAlive()) myCol.Enabled = false;
            yield return MasterJumpMovement.Ensure().StartHop(this);
            if (!is_safe) break;
        }
        last_direction = Vector3.Zero;
    }

    public override void Place()
    {
        var c = myContenido;
        if (!c.IsAlive()) return;
        var target = nextSlot;
        var there = target.IsAlive() ? target.myContenido : null;
        if (there.IsAlive() && there != c && there.contenido_tag == safe_tag)
        {
            OnStartMove.Invoke();
            is_safe = true;
            c.Transform.SetParent(there.Transform, keepWorld: false);
            c.Transform.LocalPosition = InsidePipe;
            c.mySlot = null;
            pipe = there.GetComponent<PipeAnimal>();
            pipe?.Fill();
            if (c.rendererContenido.IsAlive()) c.rendererContenido.Enabled = false;
            moving = false;
            return;
        }
        if (myCol.IsAlive()) myCol.Enabled = true;
        is_safe = false;
        pipe = null;
        base.Place();
        OnMove.Invoke();
        if (c.rendererContenido.IsAlive()) c.rendererContenido.Enabled = true;
        moving = false;
    }
}
