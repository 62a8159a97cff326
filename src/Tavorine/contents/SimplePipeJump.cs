using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Grid;
using Tavorine.Level.Props;

namespace Tavorine.Contents;

/// <summary>A content that, pressed into a pipe opening by a refused move, travels through the pipes and comes out at the far end.</summary>
public sealed class SimplePipeJump : Component
{
    /// <summary>A journey longer than this many pipes is going round in circles; it ends.</summary>
    public const int MaxPipes = 64;

    public EventList OnPush = new();
    public EventList OnPlace = new();

    private Contenido? _c;
    private Routine? _journey;
    private readonly HashSet<(PipeAnimal, Vector3)> _entered = new();

    protected override void OnCreate() => _c = GetComponent<Contenido>();

    protected override void OnEnable() => SlotLine.OnMovementCancelled += CheckBump;

    protected override void OnDisable() => SlotLine.OnMovementCancelled -= CheckBump;

    public bool Travelling => _journey is { IsRunning: true };

    public void CheckBump(Vector3 dir)
    {
        var c = _c;
        if (!c.IsAlive() || Travelling) return;
        var cell = c.mySlot;
        if (!cell.IsAlive() || !cell.on_movement_list) return;
        var p = SlotUtils.GetContenido(c.Transform.Position + dir);
        var pipe = p.IsAlive() ? p.GetComponent<PipeAnimal>() : null;
        if (pipe == null || !pipe.IsOpen(-dir)) return;
        _journey = StartRoutine(PipeRoutine(pipe, -dir));
    }

    public IEnumerator PipeRoutine(PipeAnimal myPipe, Vector3 entry_side)
    {
        var c = _c!;
        var line = SlotLine.instance;
        line?.AddMovementBlocker();
        var start = c.mySlot;
        PipeAnimal? current = null;
        Slot? exitCell = null;
        try
        {
            if (start.IsAlive() && start.myContenido == c) start.myContenido = null;
            c.mySlot = null;
            c.HideHard();
            yield return new WaitSeconds(SlotLine.Duration);
            OnPush.Invoke();
            _entered.Clear();
            var next = myPipe;
            for (int n = 0; n < MaxPipes; n++)
            {
                current = next;
                // the same pipe entered by the same side again: the way is a circle, and the journey ends
                if (!_entered.Add((current, entry_side))) break;
                current.Fill();
                var exit = current.GetExitDir(entry_side);
                // a dead end: back out of the opening it came in by
                if (exit == Vector3.Zero) exit = entry_side;
                exitCell = SlotUtils.GetSlot(current.Transform.Position + exit);
                var there = exitCell?.myContenido;
                if (exitCell != null && !there.IsAlive())
                {
                    yield return new WaitSeconds(SlotLine.Duration);
                    break;
                }
                var nextPipe = there.IsAlive() ? there.GetComponent<PipeAnimal>() : null;
                if (nextPipe != null && nextPipe.GetExitDir(-exit) != Vector3.Zero)
                {
                    entry_side = -exit;
                    next = nextPipe;
                }
                else
                {
                    // no way on: it turns back through the pipe it is in
                    entry_side = exit;
                    next = current;
                }
                exitCell = null;
                yield return new WaitSeconds(SlotLine.Duration);
                current.Release();
                current = null;
            }
            if (current.IsAlive()) current.Release();
            current = null;
            if (exitCell == null || exitCell.myContenido.IsAlive())
            {
                // no exit found: it comes back where it started, or as near as a free cell allows
                exitCell = start.IsAlive() && !start.myContenido.IsAlive() ? start : SlotUtils.GetFreeSlotAroundPos(c.Transform.Position, null);
            }
            if (exitCell != null)
            {
                c.Transform.Position = exitCell.Transform.Position;
                c.PlaceHere(exitCell);
            }
            else
            {
                Log.Warning($"'{SceneObject.Path}' found no cell to come out of the pipes on; it leaves play.", this);
                c.EliminarContenido();
            }
            OnPlace.Invoke();
        }
        finally
        {
            if (current.IsAlive()) current.Release();
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }
}
