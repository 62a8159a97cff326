namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>The player's remembered answer to a save conflict.</summary>
    public enum CloudConflictChoice
    {
        None = 0,
        Local = 1,
        Remote = 2,
    }
}
