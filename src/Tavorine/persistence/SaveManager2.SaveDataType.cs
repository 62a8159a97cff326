namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>Kind of record being loaded.</summary>
    public enum SaveDataType
    {
        Config = 0,
        General = 1,
        Scene = 2,
    }
}
