/*
 * Serves two uses: a general record fills the story, task, scene and position fields, a global or
 * scene record only all_objects_list.
 */
namespace Tavorine.Persistence;

public partial class SaveManager
{
    /// <summary>One old local save file's record.</summary>
    public partial class GameSavedData
    {
        public int version;
        public string? dialogue_system_saved_data;
        public int last_saved_scene;
        public int[]? task_states;
        public float yorna_pos_x;
        public float yorna_pos_y;
        public ObjectData1[]? all_objects_list;
    }
}
