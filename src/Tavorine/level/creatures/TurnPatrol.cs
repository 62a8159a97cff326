using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A creature that jumps along a fixed route of cells, one cell per step: back and forth at every player move,
/// one step after another in real time, or forward and back as the hero moves along one axis.
/// </summary>
public sealed class TurnPatrol : JumpMovement
{
    public enum movement_type { turn_based = 0, real_time = 1, with_player_horizontal = 2, with_player_vertical = 3 }

    public movement_type my_movement_type = movement_type.turn_based;
    public SceneObject? patrol_parent;
    public bool init;
    public Slot[] slots = Array.Empty<Slot>();
    public int current_index;
    public bool going_forward = true;
    public bool chase_dots;
    public Vector3 last_dir;

    private SlotLine.MovementEnd? _onEnd;
    private SlotLine.Movement? _onStart;
    private bool _reportedEmpty;

    // the patrol's own hooks replace the jumper's: it never gets off a moving line by itself; each kind
    // answers only its own event, so the kind may still be set after the component is switched on
    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= StepHandler;
        SlotLine.OnMovementStart += _onStart ??= DirectionMove;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        SlotLine.OnMovementStart -= _onStart;
    }

    protected override void OnFirstFrame() => ReadRoute();

    /// <summary>The route from the route object's children (or its line's points), and where on it the patrol stands.</summary>
    public void ReadRoute()
    {
        if (init) return;
        init = true;
        myContenido ??= GetComponent<Contenido>();
        var own = SlotUtils.GetSlot(Transform.Position);
        var cells = new List<Slot>();
        if (patrol_parent != null)
            foreach (var child in patrol_parent.Transform.Children)
                if (SlotUtils.GetSlot(child.Position) is { } s) cells.Add(s);
        slots = cells.ToArray();
        current_index = 0;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] == own) current_index = i;
        if (RouteLength() == 0 && !_reportedEmpty)
        {
            _reportedEmpty = true;
            Log.Warning($"{Conditions.Describe(this)}: the patrol has no route; it stays where it is.", this);
        }
    }

    private LineRenderer? Dots() => patrol_parent?.GetComponent<LineRenderer>();

    private int RouteLength() => chase_dots ? Dots()?.PositionCount ?? 0 : slots.Length;

    private void StepHandler()
    {
        if (my_movement_type == movement_type.turn_based && !moving) Step();
    }

    /// <summary>A step when the hero's move runs along the patrol's axis.</summary>
    public void DirectionMove(Vector3 dir)
    {
        if (moving) return;
        bool along = my_movement_type switch
        {
            movement_type.with_player_horizontal => MathX.SameDirection(dir, MathX.Right) || MathX.SameDirection(dir, MathX.Left),
            movement_type.with_player_vertical => MathX.SameDirection(dir, MathX.Up) || MathX.SameDirection(dir, MathX.Down),
            _ => false,
        };
        if (!along) return;
        last_dir = dir;
        Step();
    }

    private void Step()
    {
        ReadRoute();
        if (RouteLength() == 0 || !IsActiveAndEnabled || !myContenido.IsAlive()) return;
        Hop();
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (my_movement_type == movement_type.real_time && !moving) Step();
    }

    public override Slot? GetNextSlot()
    {
        ReadRoute();
        int last = RouteLength() - 1;
        if (last < 0) return nextSlot = null;
        switch (my_movement_type)
        {
            case movement_type.with_player_vertical:
                if (MathX.SameDirection(last_dir, MathX.Up)) { if (current_index < last) current_index++; }
                else if (MathX.SameDirection(last_dir, MathX.Down)) { if (current_index > 0) current_index--; }
                break;
            case movement_type.with_player_horizontal:
                if (MathX.SameDirection(last_dir, MathX.Right)) { if (current_index < last) current_index++; }
                else if (MathX.SameDirection(last_dir, MathX.Left)) { if (current_index > 0) current_index--; }
                break;
            default:
                if (going_forward)
                {
                    if (current_index < last) current_index++;
                    else { going_forward = false; current_index--; }
                }
                else
                {
                    if (current_index > 0) current_index--;
                    else { going_forward = true; current_index++; }
                }
                break;
        }
        current_index = Math.Clamp(current_index, 0, last);
        nextSlot = chase_dots ? SlotUtils.GetSlot(Dots()!.GetPosition(current_index)) : slots[current_index];
        return nextSlot;
    }
}
