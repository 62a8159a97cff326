using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A creature standing on a cell that now and then hops to another cell it may use. Level scripts reach it through
/// <see cref="ExecuteMovement"/>, <see cref="ForceMovement"/> and <see cref="IsMoving"/>; a kind of mover only
/// chooses the candidate cells and how a hop is carried out.
/// </summary>
public abstract class Mover : Component
{
    public float duration_movement = 0.25f;
    public EventList OnStartMoving = new();
    public EventList OnPlacing = new();
    public bool can_move = true;
    public Contenido? myContenido;
    public bool can_loop = true;
    public bool move_others;
    public bool move_again_if_needed;
    public bool move_again;
    public bool im_moving;
    public bool execute_movement;
    public SceneObject? area_check;
    public SceneObject? parent_check;
    public List<Slot> constraint_movement_positions = new();
    public SoundEventRef movement_sfx;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    /// <summary>Asks for a hop at the next end of a player move; a mover switched off ignores it.</summary>
    public virtual void ExecuteMovement()
    {
        if (Enabled) execute_movement = true;
    }

    /// <summary>Hops now, without waiting for its own running hop, when it may move at all.</summary>
    public virtual void ForceMovement()
    {
        if (!can_move) return;
        if (myContenido.IsAlive()) myContenido.ShowSoft();
        StartHop(wait_movement: false);
    }

    /// <summary>A hop is under way or another is pending.</summary>
    public bool IsMoving() => im_moving || move_again_if_needed || move_again;

    public void UpdateCanMove(bool new_value) => can_move = new_value;

    public bool CanMove() => can_move;

    /// <summary>Whether the cell at <paramref name="pos"/> is one the mover may stand on.</summary>
    public bool CanUseThisSlot(Vector3 pos)
    {
        var s = SlotUtils.GetSlot(pos);
        return s != null && constraint_movement_positions.Contains(s);
    }

    /// <summary>The centres of the cells the mover could hop to from <paramref name="refPosition"/>; empty when none.</summary>
    public abstract List<Vector3> GetPossibleMovements(Vector3 refPosition);

    /// <summary>Starts a hop: the kind of mover carries it out.</summary>
    protected abstract void StartHop(bool wait_movement);
}
