namespace Engine.Routines;

/// <summary>Something a routine can wait on: it resumes once <see cref="IsFinished"/> turns true.</summary>
public interface IWaitable
{
    bool IsFinished { get; }
}
