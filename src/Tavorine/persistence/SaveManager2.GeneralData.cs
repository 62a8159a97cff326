namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>One slot's progress (blob "TavorineSavedData" + slot + "_general"). Field order is the order of the JSON keys.</summary>
    [Serializable]
    public class GeneralData
    {
        public string? dialogue_system_saved_data;
        public int last_saved_scene;
        public float yorna_pos_x;
        public float yorna_pos_y;
        public float yorna_pos_z;
        public int yorna_has_hat;
        public bool show_step;
        public int step_count;
        public bool show_play_time;
        public float play_time;
        public bool skip_enabled;
        public bool tracking_enabled;
        public bool hard_mode;
        public bool hide_questlog_prompt;
        public string? deviceModel;

        /// <summary>Which save this record belongs to; 0 in saves made before the number was kept.</summary>
        public int save_generation;

        public string ToJson() => SaveRecordJson.ToJson(this);

        public byte[] ToUtf8Bytes() => SaveRecordJson.ToUtf8Bytes(this);

        /// <summary>Overwrites the fields named in the JSON; the others keep their values.</summary>
        public void LoadFromJSON(string json) => SaveRecordJson.Populate(this, json);
    }
}
