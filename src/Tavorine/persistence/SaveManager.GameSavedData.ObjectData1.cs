/*
 * Holds one object's saved state as plain fields; SaveManager collects these from the savers and
 * later matches each to a saver by uniqueId.
 */
namespace Tavorine.Persistence;

public partial class SaveManager
{
    public partial class GameSavedData
    {
        /// <summary>One saved object of an old local save.</summary>
        public struct ObjectData1
        {
            public int sceneIndex;
            public string? uniqueId;
            public string? generalData;
            public bool is_active;
            public float pos_x, pos_y, pos_z;
            public float euler_x, euler_y, euler_z;
        }
    }
}
