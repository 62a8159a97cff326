namespace Tavorine.Persistence;

public partial class SaveManager2
{
    public partial class SavedData
    {
        /// <summary>One saved object, matched to its object on loading by <see cref="uniqueId"/>.</summary>
        [Serializable]
        public struct ObjectData
        {
            public string? uniqueId;
            public bool is_active;
            public string? generalData;
            public float pos_x;
            public float pos_y;
            public float pos_z;
            public float euler_x;
            public float euler_y;
            public float euler_z;
        }
    }
}
