namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>
    /// The saved objects of one scene of one slot (blob "TavorineSavedData" + slot + "_scene" + build index).
    /// The list is never null: a record read without one, or with a JSON null, holds an empty list.
    /// </summary>
    [Serializable]
    public partial class SavedData
    {
        public List<ObjectData> all_objects_list = new();

        /// <summary>The save this record was written with; a record newer than its slot's general record is no part of that save.</summary>
        public int save_generation;

        public string ToJson() => SaveRecordJson.ToJson(this);

        public byte[] ToUtf8Bytes() => SaveRecordJson.ToUtf8Bytes(this);

        /// <summary>Overwrites the fields named in the JSON; the others keep their values.</summary>
        public void LoadFromJSON(string json) => SaveRecordJson.Populate(this, json);
    }
}
