namespace Tavorine.Shell.Flow;

public partial class GameMasterManager
{
    /// <summary>
    /// The store's in-app review client. The desktop has no store, so this one answers every request at once and
    /// records it (<see cref="Requests"/>); <see cref="FailRequests"/> makes information requests fail, as a store
    /// without network would.
    /// </summary>
    public sealed class ReviewManager
    {
        public const string RequestEntry = "request";
        public const string LaunchEntry = "launch";
        public const string StorePageEntry = "store page";

        private readonly List<string> _requests = new();

        /// <summary>What was asked, in order: "request", "launch", "store page".</summary>
        public IReadOnlyList<string> Requests => _requests;

        public bool FailRequests { get; set; }

        /// <summary>Asks for the review information.</summary>
        public ReviewOperation RequestReviewFlow()
        {
            _requests.Add(RequestEntry);
            return FailRequests ? ReviewOperation.Failed("no store connection") : ReviewOperation.Done(new ReviewInfo());
        }

        /// <summary>Shows the review with the information of a successful request.</summary>
        public ReviewOperation LaunchReviewFlow(ReviewInfo info)
        {
            _requests.Add(LaunchEntry);
            return ReviewOperation.Done(info);
        }

        public void OpenStorePage() => _requests.Add(StorePageEntry);
    }
}
