/*
 * Holds a subscription to the task's completion event from OnEnable to OnDisable; with no task set
 * it does nothing.
 */
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Story;

/// <summary>Runs its reaction once when its task is completed, then switches its object off.</summary>
public sealed class TaskListener : Component
{
    public TaskSO? task_to_listen_to;
    public EventList Reaction = new();

    private Action? _reaction;

    protected override void OnEnable()
    {
        if (task_to_listen_to == null) return;
        // Kept in a field so that OnDisable removes the very delegate added here; enabling again
        // reuses it.
        _reaction ??= TaskReaction;
        task_to_listen_to.OnTaskCompleted.AddListener(_reaction);
    }

    protected override void OnDisable()
    {
        if (task_to_listen_to != null && _reaction != null) task_to_listen_to.OnTaskCompleted.RemoveListener(_reaction);
    }

    public void TaskReaction()
    {
        Reaction?.Invoke();
        SceneObject.SetActive(false);
    }
}
