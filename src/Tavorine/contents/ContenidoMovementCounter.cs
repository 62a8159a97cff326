using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

/// <summary>Counts the moves of listed contents and runs its list at a threshold; can start over when the player enters its area.</summary>
public sealed class ContenidoMovementCounter : Component
{
    public List<Contenido?> contenidos = new();
    public List<Contenido?> local_list = new();
    public int movement_count_to_complete = 3;
    public int current_movement_count;
    public EventList<Component> OnMovement = new();
    public EventList<Transform> OnComplete = new();
    public EventList OnReset = new();
    public Contenido? last;
    public Area? myArea;
    public bool with_reset;
    public bool can_repeat_objects;

    protected override void OnFirstFrame()
    {
        // an entry that names nothing is left out, so the rest still count and the room still plays
        for (int i = contenidos.Count - 1; i >= 0; i--)
        {
            if (contenidos[i].IsAlive()) continue;
            Log.Error($"{SceneObject.Scene?.Path ?? "(no scene)"}: movement counter '{SceneObject.Path}' watches a missing content (entry {i}); it is left out.", this);
            contenidos.RemoveAt(i);
        }
        SetList();
    }

    protected override void OnEnable()
    {
        if (with_reset) Area.OnAreaChange += CheckReset;
        SlotLine.OnMovementStart += CheckMovementCount;
    }

    protected override void OnDisable()
    {
        if (with_reset) Area.OnAreaChange -= CheckReset;
        SlotLine.OnMovementStart -= CheckMovementCount;
    }

    public void SetList()
    {
        local_list.Clear();
        local_list.AddRange(contenidos);
    }

    public void CheckMovementCount(Vector3 dir)
    {
        if (local_list.Count == 0 || current_movement_count > movement_count_to_complete) return;
        for (int i = local_list.Count - 1; i >= 0; i--)
        {
            var c = local_list[i];
            // a watched content between cells (or out of play) has not moved with the line
            if (!c.IsAlive() || !c.mySlot.IsAlive() || !c.mySlot.on_movement_list) continue;
            last = c;
            current_movement_count++;
            OnMovement.Invoke(c);
            if (!can_repeat_objects) local_list.RemoveAt(i);
        }
        if (current_movement_count == movement_count_to_complete)
        {
            if (last.IsAlive()) OnComplete.Invoke(last.Transform);
            if (!with_reset) SceneObject.SetActive(false);
        }
    }

    public void CheckReset(Area? old_area, Area new_area)
    {
        if (new_area != myArea) return;
        SetList();
        current_movement_count = 0;
        OnReset.Invoke();
        foreach (var c in contenidos)
            if (c.IsAlive()) c.Reset();
    }
}
