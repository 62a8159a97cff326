using Engine.Rendering;

namespace Tavorine.Tests.Fixtures;

/// <summary>Placeholder sprites under the names the game's content uses (the desktop draws them for real).</summary>
public static class TestSprites
{
    public static readonly string[] Names =
    {
        "tile-grass", "tile-stone", "tile-sand", "tile-wood", "tile-water-edge", "hole-dark", "hole-static",
        "hero", "hero-walk0", "hero-walk1", "hero-walk2", "hero-walk3",
        "crate", "pillar", "deco-bush", "loop-block", "rail-cart", "zone-under", "room-link", "door-shadow", "wrap-arrow", "particle-soft", "particle-spark",
    };

    public static void EnsureRegistered()
    {
        foreach (var n in Names)
            if (!SpriteRegistry.Contains(n)) SpriteRegistry.Register(new Sprite(n, 100, 100));
    }
}
