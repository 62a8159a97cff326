namespace Engine.Routines;

/// <summary>Waits while the predicate holds (checked once per frame).</summary>
public sealed class WaitWhile
{
    public WaitWhile(Func<bool> predicate) { Predicate = predicate; }
    public Func<bool> Predicate { get; }
}
