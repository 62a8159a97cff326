using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>A set of tasks that a scene event marks as not done again.</summary>
public sealed class ResetSO : DataAsset
{
    public string description = "";
    public TaskSO[] tasks_to_update = Array.Empty<TaskSO>();

    public void Reset()
    {
        foreach (var t in tasks_to_update)
            if (t != null) t.has_been_completed = false;
    }
}
