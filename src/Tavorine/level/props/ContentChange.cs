using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// Swaps what stands on a cell, once: the occupant goes back to its start, the new object comes to the cell with a
/// wave and a sound, at the next end of a move or at once. The new content takes the cell, so the line carries it.
/// </summary>
public sealed class ContentChange : Component
{
    public enum Comportamiento { exactly_this = 0, wherever_possible = 1 }

    public Transform? refTransform;
    private System.Numerics.Vector3 positionSlotToChange;
    public EventList OnExecute = new();
    public ContenidoAdHoc? newObject;
    public SceneObject? changeWave;
    public bool already_used;
    private bool execute;
    public Comportamiento comportamiento;

    private SlotLine.MovementEnd? _onEnd;

    public bool Pending => execute;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    /// <summary>The change at the next end of a move.</summary>
    public void Execute()
    {
        if (already_used) return;
        already_used = execute = true;
    }

    public void ExecuteImmediate()
    {
        if (already_used) return;
        already_used = true;
        Change(comportamiento);
    }

    /// <summary>Now, on the cell under the mark whatever the set behaviour.</summary>
    public void ExecuteA()
    {
        if (already_used) return;
        already_used = true;
        Change(Comportamiento.exactly_this);
    }

    private void EndPass()
    {
        if (!execute) return;
        execute = false;
        Change(comportamiento);
    }

    private void Change(Comportamiento how)
    {
        positionSlotToChange = (refTransform ?? Transform).Position;
        var cell = how == Comportamiento.exactly_this ? SlotUtils.GetSlot(positionSlotToChange) : SlotUtils.GetFreeSlot(positionSlotToChange);
        if (cell == null || newObject == null)
        {
            Log.Error($"{Conditions.Describe(this)}: {(cell == null ? $"no cell at {positionSlotToChange}" : "no new object")}; nothing changes.", this);
            return;
        }
        var newContent = newObject.GetComponent<Contenido>();
        var occupant = cell.myContenido;
        var line = SlotLine.instance;
        bool driven = line.IsAlive() && (occupant == line!.mainObj || occupant == line.defaultObj);
        if (occupant.IsAlive() && occupant != newContent && !driven) occupant!.Reset();
        // an occupant with nowhere to go (already home, or the one the player drives) would be lost under the new object
        if (occupant.IsAlive() && occupant != newContent && cell.myContenido == occupant)
        {
            Log.Error($"{Conditions.Describe(this)}: '{occupant!.SceneObject.Name}' cannot leave cell {cell.Transform.Position}; nothing changes.", this);
            return;
        }
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio!.ExecuteOneShot(audio.new_obj_appear);
        newObject.Transform.Position = cell.Transform.Position;
        newObject.SceneObject.SetActive(true);
        // a content left beside the cell would neither move with the line nor keep others off the cell
        if (newContent != null) newContent.PlaceHere(cell);
        if (changeWave != null) SceneObject.Instantiate(changeWave, cell.Transform.Position);
        OnExecute?.Invoke();
    }
}
