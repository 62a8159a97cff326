namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>The player's settings (blob "TavorineConfig"). Field order is the order of the JSON keys.</summary>
    [Serializable]
    public class ConfigData
    {
        public string? language;
        public int resolution_x;
        public int resolution_y;
        public bool fullscreen;
        public float brightness;
        public bool screenshake;
        public float master_volume;
        public float music_volume;
        public float sfx_volume;
        public string? controls;
        public float ui_scale;
        public bool ignore_vibration;
        public bool performanceMode;
        public int lastUsedSlotIndex;

        public string ToJson() => SaveRecordJson.ToJson(this);

        public byte[] ToUtf8Bytes() => SaveRecordJson.ToUtf8Bytes(this);

        /// <summary>Overwrites the fields named in the JSON; the others keep their values.</summary>
        public void LoadFromJSON(string json) => SaveRecordJson.Populate(this, json);
    }
}
