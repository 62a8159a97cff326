/*
 * After StartTrap, each end pass of a move collapses the cell at index and steps index on, so
 * index is both the next cell to fall and the trap's progress.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Floors;

/// <summary>A trap floor: once started, one more of its cells turns into a hole after every move, until all have.</summary>
public sealed class TrapBehaviour : Component
{
    public bool trap_is_on;
    public int index;
    public List<Slot?> slots = new();
    public EventList on_trap_complete = new();
    public SceneObject? dust_particles;
    public SoundEventRef wreckage_sfx;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= HideNext;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    /// <summary>
    /// Nothing falls here; the first cell goes at the next end pass.
    /// </summary>
    public void StartTrap() => trap_is_on = true;

    public void HideNext()
    {
        if (!trap_is_on || index >= slots.Count) return;
        Log.Info($"Trap '{SceneObject.Path}' takes cell {index}.", this);
        FloorCollapse.Collapse(slots[index], dust_particles);
        index++;
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(wreckage_sfx);
        // Index has already advanced: with 3 cells, the call that drops cell 2 makes it 3 and
        // fires the event, and later calls stop at the guard above.
        if (index >= slots.Count) on_trap_complete.Invoke();
    }
}
