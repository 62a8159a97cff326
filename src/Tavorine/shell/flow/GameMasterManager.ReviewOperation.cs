using Engine.Routines;

namespace Tavorine.Shell.Flow;

public partial class GameMasterManager
{
    /// <summary>A request to the review client; a routine waits on it until it is finished.</summary>
    public sealed class ReviewOperation : IWaitable
    {
        private ReviewOperation(ReviewInfo? info, string? error)
        {
            Info = info;
            Error = error;
        }

        public bool IsFinished => true;
        public ReviewInfo? Info { get; }

        /// <summary>Why it failed; null when it succeeded.</summary>
        public string? Error { get; }

        public static ReviewOperation Done(ReviewInfo info) => new(info, null);
        public static ReviewOperation Failed(string error) => new(null, error);
    }
}
