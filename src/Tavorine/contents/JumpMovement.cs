using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Shell.Assist;

namespace Tavorine.Contents;

/// <summary>
/// A content that leaves the sliding line by a hop instead of riding it. The hop itself is run by the one
/// <see cref="MasterJumpMovement"/>, so it goes on when the jumper's object is switched off.
/// </summary>
public abstract class JumpMovement : Component
{
    public enum type_avoid { none = 0, stay_in_place = 1, move_randomly = 2 }

    public float delay_movement;
    public Contenido? myContenido;
    public BoxCollider? myCol;
    public bool moving;
    public Slot? nextSlot;
    public type_avoid my_type;
    public EventList OnStartMove = new();
    public EventList OnMove = new();
    public Slot? previous_slot;

    /// <summary>Vacated at the start of a move without a hop of its own yet; the move's end must put it back.</summary>
    protected bool vacated_without_hop;

    protected override void OnCreate()
    {
        myContenido ??= GetComponent<Contenido>();
        myCol ??= GetComponent<BoxCollider>();
    }

    protected override void OnEnable()
    {
        if (my_type != type_avoid.none) SlotLine.OnBeforeMovementStart_1 += FirstCheck;
    }

    protected override void OnDisable()
    {
        if (my_type != type_avoid.none) SlotLine.OnBeforeMovementStart_1 -= FirstCheck;
    }

    protected override void OnFrame()
    {
        var c = myContenido;
        var target = nextSlot;
        if (!moving || !target.IsAlive() || !c.IsAlive()) return;
        bool hidden = target.IsHidden();
        if (hidden == c.is_hidden) return;
        if (hidden) c.HideHard(); else c.ShowHard();
    }

    /// <summary>The hop target.</summary>
    public abstract Slot? GetNextSlot();

    /// <summary>Forgets the hop target.</summary>
    public virtual void CleanNextSlot() => nextSlot = null;

    /// <summary>Before the grid decides: a jumper on the moving line gets off it.</summary>
    public virtual void FirstCheck(Vector3 dir)
    {
        var c = myContenido;
        if (!c.IsAlive() || !IsActiveAndEnabled) return;
        var cell = c.mySlot;
        if (!cell.IsAlive() || !cell.on_movement_list) return;
        if (moving) return;
        if (!nextSlot.IsAlive())
        {
            nextSlot = my_type == type_avoid.stay_in_place ? cell : SlotUtils.GetFreeNotMovingSlotAroundPos(c.Transform.Position, (Shell.Flow.Area?)null);
            // nowhere to go: it hops in place rather than into nothing
            nextSlot ??= cell;
            Vacate();
            Hop();
            return;
        }
        // aiming already: it leaves the line now and hops once the move is under way
        Vacate();
        vacated_without_hop = true;
    }

    /// <summary>The content's cell forgets it; it remembers the cell as <see cref="previous_slot"/>.</summary>
    protected void Vacate()
    {
        var c = myContenido;
        if (!c.IsAlive()) return;
        var cell = c.mySlot;
        if (cell.IsAlive() && cell.myContenido == c) cell.myContenido = null;
        if (cell.IsAlive()) previous_slot = cell;
        c.mySlot = null;
    }

    /// <summary>Starts the hop on the master.</summary>
    protected void Hop()
    {
        vacated_without_hop = false;
        MasterJumpMovement.Ensure().StartHop(this);
    }

    /// <summary>The landing: whatever stands on the target is shown and pushed off, the jumper takes the cell under it.</summary>
    public virtual void Place()
    {
        var c = myContenido;
        if (!c.IsAlive()) return;
        var target = nextSlot;
        if (target.IsAlive())
        {
            var occupant = target.myContenido;
            if (occupant.IsAlive() && occupant != c)
            {
                occupant.Highlight();
                target.RemoveContenido();
                // a push that found no cell leaves the occupant where it is; the jumper then stays beside it
                if (target.myContenido == occupant)
                {
                    var free = SlotUtils.GetFreeSlotAroundPos(target.Transform.Position, null);
                    if (free != null) c.Transform.Position = free.Transform.Position;
                }
            }
        }
        c.PlaceHere();
        moving = false;
        if (InteractionManager.instance.IsAlive()) InteractionManager.instance.Check();
    }

    /// <summary>The hop was cut short (the master went, the jumper left play): it is not left between cells.</summary>
    internal virtual void HopAbandoned()
    {
        moving = false;
    }
}
