using Engine.Scenes;

namespace Tavorine.Grid;

/// <summary>The tasks of each town, for authoring.</summary>
public sealed class TaskContainerSO : DataAsset
{
    public sealed class scene_tasks
    {
        public string town_name = "";
        public TaskSO[] all_tasks = Array.Empty<TaskSO>();
    }

    public scene_tasks[] all_scene_tasks = Array.Empty<scene_tasks>();
}
