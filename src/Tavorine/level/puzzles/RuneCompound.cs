using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Puzzles;

/// <summary>Counts the completed steps of a puzzle of several runes; from the required count on, every step tells the level.</summary>
public sealed class RuneCompound : Component
{
    public int current_count;
    public int complete_count_required;
    public EventList on_complete = new();

    public void IncreaseCount()
    {
        current_count++;
        if (current_count < complete_count_required) return;
        Log.Info($"Runes '{SceneObject.Path}' complete ({current_count} of {complete_count_required}).", this);
        on_complete?.Invoke();
    }
}
