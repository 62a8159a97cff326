using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A seeded run replays: looks (tiles, camera noise) draw apart from the game's own draws.</summary>
public class GameRandomTests
{
    private static (List<int> Game, List<int> Looks) Draw(int seed, int looksFirst)
    {
        using var host = new EngineHost();
        GameRandom.Seed(seed);
        var looks = new List<int>();
        for (int i = 0; i < looksFirst; i++) looks.Add(GameRandom.LookRange(0, 1000));
        var game = new List<int>();
        for (int i = 0; i < 20; i++) game.Add(GameRandom.Range(0, 1000));
        _ = GameRandom.LookRange(0f, 1f);
        game.Add((int)(GameRandom.Value * 1000));
        return (game, looks);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(12345)]
    public void Draws_for_looks_leave_the_game_draws_of_a_seed_where_they_were(int seed)
    {
        var plain = Draw(seed, 0);
        var withLooks = Draw(seed, 150);
        Assert.Equal(plain.Game, withLooks.Game);
        // and the looks replay from the seed too, without repeating the game's own sequence
        Assert.Equal(withLooks.Looks, Draw(seed, 150).Looks);
        Assert.NotEqual(plain.Game.Take(20), withLooks.Looks.Take(20));
    }
    [Fact]
    public void An_objects_own_stream_depends_on_the_seed_and_its_name_alone()
    {
        static List<int> Own(int seed, string key, int drawsBefore)
        {
            using var host = new EngineHost();
            GameRandom.Seed(seed);
            for (int i = 0; i < drawsBefore; i++) { _ = GameRandom.LookRange(0, 9); _ = GameRandom.Range(0, 9); }
            var r = GameRandom.StreamFor(key);
            return Enumerable.Range(0, 12).Select(_ => r.Next(0, 1000)).ToList();
        }

        // whatever else the world drew first, the object draws the same; another name or seed draws otherwise
        Assert.Equal(Own(8, "Square/Gardener", 0), Own(8, "Square/Gardener", 40));
        Assert.NotEqual(Own(8, "Square/Gardener", 0), Own(8, "Square/Gardener 2", 0));
        Assert.NotEqual(Own(8, "Square/Gardener", 0), Own(9, "Square/Gardener", 0));
    }
}

