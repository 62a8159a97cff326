namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>What became of one save: whether it landed, and what went wrong when it did not.</summary>
    public sealed record SaveOutcome(bool Saved, string? Problem);
}
