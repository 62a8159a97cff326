namespace Tavorine.Presentation;

/// <summary>
/// The transition asset. The raft's water passage between two water links runs from here, behind a fade; the
/// raft code adds it together with the water links.
/// </summary>
public sealed class TransitionSO : ChannelAsset<TransitionSO>
{
    /// <summary>The one held, else one loaded, else a new empty one.</summary>
    public static TransitionSO Instance => Shared(null);
}
