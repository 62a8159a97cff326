namespace Engine.Routines;

/// <summary>Something a routine can wait on: it resumes once <see cref="IsFinished"/> turns true.</summary>
public interface IWaitable
{
    bool IsFinished { get; }
}

/// <summary>
/// A waitable whose object may be made new again once it has ended (a pooled routine, a reopened sequence): a wait
/// begun on one round ends when that round does, and never runs on into the next.
/// </summary>
internal interface IRoundWaitable : IWaitable
{
    /// <summary>Counts the times the object was made new.</summary>
    int Round { get; }
}
