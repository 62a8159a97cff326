using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Level.Props;

namespace Tavorine.Contents;

/// <summary>
/// A creature its neighbour trigger points at a content beside it; after the next move it hops onto it: food it
/// eats, a mate it joins, anything else it bounces off and goes back.
/// </summary>
public sealed class JumpToFood : JumpMovement
{
    public const string FoodTag = "food";

    public string mate_tag = "";
    public ContenidoLiteAssembly? assembly_control;
    public SpriteRenderer? indicator;
    public bool check_next_move;

    protected override void OnEnable()
    {
        base.OnEnable();
        SlotLine.OnMovementEnd_InitialPass += SecondCheck;
        SlotLine.OnMovementStart += CheckPlayerMove;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        SlotLine.OnMovementEnd_InitialPass -= SecondCheck;
        SlotLine.OnMovementStart -= CheckPlayerMove;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (nextSlot.IsAlive() && !moving && !nextSlot.myContenido.IsAlive()) CleanNextSlot();
    }

    public override Slot? GetNextSlot() => nextSlot;

    public override void CleanNextSlot()
    {
        nextSlot = null;
        ShowIndicator(false);
    }

    private void ShowIndicator(bool on)
    {
        if (indicator.IsAlive()) indicator.Enabled = on;
    }

    /// <summary>Sent by the neighbour trigger beside it: aim at that content.</summary>
    public void TriggerInteraction(Contenido new_c)
    {
        if (moving || nextSlot.IsAlive() || !new_c.IsAlive() || !new_c.mySlot.IsAlive()) return;
        // a creature in a room the player is not in does not go hunting on her moves elsewhere
        var own = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (own.IsAlive() && own.OnHiddenArea()) return;
        ShowIndicator(true);
        nextSlot = new_c.mySlot;
    }

    /// <summary>At the move's start: a target sliding along right behind it is lost.</summary>
    public void CheckPlayerMove(Vector3 dir)
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        var heroCell = hero.IsAlive() ? hero.mySlot : null;
        if (heroCell.IsAlive() && heroCell.GetSlotLoop(dir) == heroCell)
        {
            check_next_move = false;
            return;
        }
        // a jumper that left its cell for this move still judges from the cell it left
        var own = myContenido.IsAlive() && myContenido.mySlot.IsAlive() ? myContenido.mySlot : previous_slot;
        if (!own.IsAlive() || !own.on_movement_list || own.GetSlotLoop(-dir) != nextSlot)
        {
            check_next_move = true;
            return;
        }
        ShowIndicator(false);
        nextSlot = null;
        check_next_move = false;
    }

    /// <summary>After the slide: hop at the target; a jumper that left its cell without one goes back.</summary>
    public void SecondCheck()
    {
        if (moving) return;
        if (check_next_move && nextSlot.IsAlive())
        {
            ShowIndicator(false);
            if (myContenido.IsAlive() && myContenido.mySlot.IsAlive()) previous_slot = myContenido.mySlot;
            Hop();
            return;
        }
        if (vacated_without_hop)
        {
            // it got off the line to aim, and the aim is gone: it hops back to where it stood
            nextSlot = previous_slot;
            Hop();
        }
    }

    public override void Place()
    {
        var c = myContenido;
        if (!c.IsAlive()) return;
        var cell = SlotUtils.GetSlot(c.Transform.Position);
        var occupant = cell?.myContenido;
        if (cell == null)
        {
            BackToPrevious(c);
        }
        else if (!occupant.IsAlive() || occupant == c)
        {
            cell.AsignarContenido(c);
        }
        else if (occupant.contenido_tag == FoodTag)
        {
            occupant.GetComponent<GenericEvent>()?.Execute();
            // eaten: food its event left standing goes out of play, so no content is left under the creature
            if (occupant.IsAlive() && occupant.SceneObject.ActiveSelf && occupant.mySlot == cell) occupant.EliminarContenido();
            if (cell.myContenido.IsAlive() && cell.myContenido != c) cell.RemoveContenido();
            cell.AsignarContenido(c);
            c.BigBounce();
        }
        else if (!string.IsNullOrEmpty(mate_tag) && occupant.contenido_tag == mate_tag && assembly_control.IsAlive()
            && assembly_control.result.IsAlive() && assembly_control.pieces.Contains(c))
        {
            // the jumper is a piece of the shape: the merge takes it from here
            assembly_control.ForceExecute();
        }
        else
        {
            c.Highlight();
            BackToPrevious(c);
            if (occupant.GetComponent<JumpToFood>() is { } other) other.CleanNextSlot();
        }
        moving = false;
        CleanNextSlot();
        var trigger = c.trigger_data ?? GetComponent<ContenidoTrigger>();
        if (trigger.IsAlive()) trigger.CheckSurroundings();
    }

    /// <summary>Back to the cell it left; one that has filled meanwhile gives its content a push first.</summary>
    private void BackToPrevious(Contenido c)
    {
        var back = previous_slot;
        if (!back.IsAlive()) back = SlotUtils.GetFreeSlotAroundPos(c.Transform.Position, null);
        if (!back.IsAlive())
        {
            Log.Warning($"'{SceneObject.Path}' found no cell to go back to; it stays where it landed.", this);
            c.PlaceHere();
            return;
        }
        var occupant = back.myContenido;
        if (occupant.IsAlive() && occupant != c)
        {
            back.RemoveContenido();
            if (back.myContenido == occupant)
            {
                var free = SlotUtils.GetFreeSlotAroundPos(back.Transform.Position, null);
                if (free != null) back = free;
            }
        }
        back.AsignarContenido(c);
    }

    internal override void HopAbandoned()
    {
        base.HopAbandoned();
        CleanNextSlot();
    }
}
