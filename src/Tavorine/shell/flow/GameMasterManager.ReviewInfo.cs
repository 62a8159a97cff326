namespace Tavorine.Shell.Flow;

public partial class GameMasterManager
{
    /// <summary>The store's review information: what a review is launched with.</summary>
    public sealed class ReviewInfo
    {
    }
}
