namespace Tavorine.Tests.Fixtures;

/// <summary>A fact that runs only with TAVORINE_LONG_RUN set: long soak runs stay out of the everyday suite.</summary>
public sealed class LongRunFactAttribute : FactAttribute
{
    public LongRunFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("TAVORINE_LONG_RUN")))
            Skip = "a long run: set TAVORINE_LONG_RUN=1 (TAVORINE_LONG_MOVES for another count)";
    }
}
