namespace Engine.Core;

/// <summary>The one random service of a host. Seed it to replay a run exactly; a new host starts from the same seed.</summary>
public static class GameRandom
{
    public const int DefaultSeed = 12345;

    private sealed class State
    {
        public Random Rng = new(DefaultSeed);
        public Random Looks = new(LooksSeed(DefaultSeed));
        public int Seed = DefaultSeed;
    }

    private static readonly HostLocal<State> _state = new();

    public static int CurrentSeed => _state.Value.Seed;

    public static void Seed(int seed)
    {
        var s = _state.Value;
        s.Seed = seed;
        s.Rng = new Random(seed);
        s.Looks = new Random(LooksSeed(seed));
    }

    // the looks draw from a stream of their own, so a room added to a scene (its tiles picking their sprites, its camera its noise)
    // leaves every other draw of a seeded run where it was
    private static int LooksSeed(int seed) => unchecked(seed * 31 + 7);

    /// <summary>Uniform integer in [min, maxExclusive) from the looks' own stream (a tile's sprite and the like).</summary>
    public static int LookRange(int min, int maxExclusive) => maxExclusive <= min ? min : _state.Value.Looks.Next(min, maxExclusive);

    /// <summary>Uniform float in [min, max] from the looks' own stream (a camera's noise phases and the like).</summary>
    public static float LookRange(float min, float max) => min + (float)_state.Value.Looks.NextDouble() * (max - min);

    /// <summary>
    /// A stream of its own for one object, named by <paramref name="key"/> (its path, say): seeded from the run's seed
    /// and the name alone, so what the rest of the world draws, or adds, never moves its draws.
    /// </summary>
    public static Random StreamFor(string key)
    {
        // a stable hash: string.GetHashCode differs from process to process
        uint h = 2166136261;
        foreach (char c in key) h = unchecked((h ^ c) * 16777619);
        return new Random(unchecked(CurrentSeed * 31 + (int)h));
    }

    /// <summary>Uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _state.Value.Rng.Next(min, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_state.Value.Rng.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1).</summary>
    public static float Value => (float)_state.Value.Rng.NextDouble();
}
