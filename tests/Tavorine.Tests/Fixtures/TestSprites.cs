using Engine.Rendering;

namespace Tavorine.Tests.Fixtures;

/// <summary>Placeholder sprites under the names the game's content uses (the desktop draws them for real).</summary>
public static class TestSprites
{
    public static readonly string[] Names =
    {
        "tile_grass", "tile_stone", "tile_sand", "tile_wood", "tile_water", "tile_hole", "tile_static",
        "hero_idle", "hero_walk_0", "hero_walk_1", "hero_walk_2", "hero_walk_3",
        "box", "pillar", "decor_flower", "box_chained", "cart", "zone_under", "link_marker", "wrap_arrow", "particle_dot",
    };

    public static void EnsureRegistered()
    {
        foreach (var n in Names)
            if (!SpriteRegistry.Contains(n)) SpriteRegistry.Register(new Sprite(n, 100, 100));
    }
}
