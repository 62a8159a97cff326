using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>A one-shot story flag that level scripts complete and task listeners react to.</summary>
public sealed class TaskSO : DataAsset
{
    public string description = "";
    public bool has_been_completed;

    /// <summary>Task listeners subscribe here (an asset holds no scene calls of its own).</summary>
    [NonSerialized] public EventList OnTaskCompleted = new();

    public void CompleteTask()
    {
        Log.Info("TASK COMPLETE " + Name);
        if (has_been_completed) return;
        has_been_completed = true;
        OnTaskCompleted.Invoke();
    }

    public void ResetTask() => has_been_completed = false;
}
