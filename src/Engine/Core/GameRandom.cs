namespace Engine.Core;

/// <summary>The one random service of a host. Seed it to replay a run exactly; a new host starts from the same seed.</summary>
public static class GameRandom
{
    public const int DefaultSeed = 12345;

    private sealed class State
    {
        public Random Rng = new(DefaultSeed);
        public int Seed = DefaultSeed;
    }

    private static readonly HostLocal<State> _state = new();

    public static int CurrentSeed => _state.Value.Seed;

    public static void Seed(int seed)
    {
        var s = _state.Value;
        s.Seed = seed;
        s.Rng = new Random(seed);
    }

    /// <summary>Uniform integer in [min, maxExclusive); returns min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _state.Value.Rng.Next(min, maxExclusive);

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (float)_state.Value.Rng.NextDouble() * (max - min);

    /// <summary>Uniform float in [0, 1).</summary>
    public static float Value => (float)_state.Value.Rng.NextDouble();
}
