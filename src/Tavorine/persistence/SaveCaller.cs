/*
 * Runs a manual save as a routine: it blocks movement, waits until the slot line has come to rest,
 * asks the save manager for an immediate save and then raises after_save, whether or not a manager
 * was found.
 */
using System.Collections;
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Persistence;

/// <summary>A manual save point placed in scenes: once the slide has ended, everything is saved.</summary>
public sealed class SaveCaller : Component
{
    public EventList after_save = new();

    public void ManualSave() => StartRoutine(ManualSaveRoutine());

    private IEnumerator ManualSaveRoutine()
    {
        var line = SlotLine.instance;
        line?.AddMovementBlocker();
        try
        {
            while (SlotLine.instance.IsAlive() && SlotLine.instance.on_movement) yield return null;
            var manager = FindManager();
            if (manager != null) manager.ImmediateSave(true);
            else Log.Warning("No save manager to save with.", this);
            after_save.Invoke();
        }
        finally
        {
            // Unblocks the line taken at the start, even if another has become the instance since,
            // so the blocker leaves where it was added.
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    private static SaveManager2? FindManager()
    {
        var master = GameMasterManager.instance;
        return master.IsAlive() && master.save_manager.IsAlive() ? master.save_manager : null;
    }
}
