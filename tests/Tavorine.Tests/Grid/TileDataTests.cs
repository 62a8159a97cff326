/*
 * Covers the data behind the floor: the registry of tile sets, the sets themselves, the zone
 * catalogue and the completable tasks. The registry is loaded once per host through
 * TileMasterSO.Instance and numbers its sets by list position. Tests that need other content open
 * a ContentCopy and write their files before the first load, since a loaded registry is reused.
 * Broken content shows up either as a logged warning or as a ContentException, depending on the
 * case.
 */
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class TileDataTests : GridTest
{
    [Fact]
    public void The_registry_loads_once_by_its_path_and_gives_every_set_its_list_position()
    {
        var registry = TileMasterSO.Instance!;
        Assert.Same(registry, TileMasterSO.Instance);
        Assert.True(Assets.IsLoaded("TileMaster"));
        // the index saves store is the position in the list, known as soon as the registry loads
        for (int i = 0; i < registry.tile_sets.Count; i++) Assert.Equal(i, registry.tile_sets[i].array_index);
        // The order is part of the check: moving a set in the list would make indexes already
        // stored in saves point to another set.
        Assert.Equal(new[] { "grass", "stone", "sand", "wood", "water" }, registry.tile_sets.Select(s => s.Name));
    }

    [Fact]
    public void A_registry_already_loaded_is_taken_and_a_new_host_starts_over()
    {
        var loaded = Assets.Load<TileMasterSO>("TileMaster");
        // Instance has to pick up the object loaded by path; a second copy would carry its own
        // sets and indexes.
        Assert.Same(loaded, TileMasterSO.Instance);
        using var next = new EngineHost();
        Assert.NotSame(loaded, TileMasterSO.Instance);
    }

    [Fact]
    public void A_set_listed_twice_keeps_its_first_index_and_the_registry_warns()
    {
        using var content = new ContentCopy();
        content.Write("TileMaster.json", """{ "type": "TileMasterSO", "fields": { "tile_sets": ["asset:data/tiles/grass", "asset:data/tiles/stone", "asset:data/tiles/grass"] } }""");
        var registry = TileMasterSO.Instance!;
        // Entries 0 and 2 are the same grass asset, so numbering by position alone would end with
        // index 2.
        Assert.Equal(0, registry.tile_sets[2].array_index);
        Assert.True(LogSink.Contains("listed twice", LogLevel.Warning));
    }

    [Fact]
    public void A_cell_drawn_with_a_set_the_registry_does_not_hold_is_reported_at_set_up()
    {
        // Made in code and never listed, so no position is ever given to it and its index stays at
        // -1.
        var stray = new TileObject { sprites = new[] { SpriteRegistry.Get("tile-wood") } };
        var g = new TestGrid().AddArea("A", new[] { "." });
        g[0, 0].overwriteTileSet = stray;
        GridSetup.SetupCells(new[] { g[0, 0] });
        Assert.Equal(-1, stray.array_index);
        Assert.True(LogSink.Contains("is not in the registry", LogLevel.Warning));
    }

    [Fact]
    public void A_set_gives_one_of_its_sprites_and_a_set_without_sprites_leaves_the_tile_as_it_is()
    {
        var one = new TileObject { sprites = new[] { SpriteRegistry.Get("tile-sand") } };
        // With one sprite, arguments far beyond the length of the list still give that sprite.
        Assert.All(Enumerable.Range(0, 20), i => Assert.Equal("tile-sand", one.GetTile(i)!.Name));
        Assert.Null(new TileObject().GetTile(0));

        var g = TestGrid.Build(".");
        var tile = g[0, 0].myTile!;
        var before = tile.GetRenderer()!.Sprite;
        tile.SetUp(new TileObject { color = new Color(0.2f, 0.2f, 0.2f) });
        Assert.Same(before, tile.GetRenderer()!.Sprite);
        Assert.True(LogSink.Contains("has no sprites", LogLevel.Warning));
    }

    [Fact]
    public void A_set_of_several_sprites_gives_each_of_them_at_random()
    {
        var set = new TileObject { sprites = new[] { SpriteRegistry.Get("tile-grass"), SpriteRegistry.Get("tile-stone"), SpriteRegistry.Get("tile-sand") } };
        // The argument is 0 each time, so the variety comes from the random choice alone. With
        // even odds, the chance that a given sprite is missing after 200 draws is (2/3)^200, which
        // is practically nil.
        var drawn = Enumerable.Range(0, 200).Select(_ => set.GetTile(0)!.Name).ToHashSet();
        Assert.Equal(new[] { "tile-grass", "tile-sand", "tile-stone" }, drawn.Order());
    }

    [Fact]
    public void Tile_sets_name_their_sprites_and_step_sound_in_the_file_and_an_unknown_sprite_is_a_clear_error()
    {
        var grass = Assets.Load<TileObject>("data/tiles/grass");
        Assert.Equal("tile-grass", grass.sprites.Single().Name);
        Assert.Equal("event:/SFX/footstep", grass.audio_clip_name.Path);

        using var content = new ContentCopy();
        content.Write("data/tiles/bad.json", """{ "type": "TileObject", "fields": { "sprites": ["tile-grass", "tile_nowhere"] } }""");
        var ex = Assert.Throws<ContentException>(() => Assets.Load<TileObject>("data/tiles/bad"));
        Assert.Contains("data/tiles/bad", ex.Message);
        // The message counts from zero: the valid "tile-grass" is element 0 and the unknown name
        // is element 1.
        Assert.Contains("sprites[1]", ex.Message);
        Assert.Contains("unknown sprite 'tile_nowhere'", ex.Message);
    }

    [Fact]
    public void Zones_are_listed_in_the_catalogue_with_distinct_tints()
    {
        var all = Assets.Load<AllZonesObject>("data/zones/AllZones");
        Assert.Equal(5, all.zones.Length);
        Assert.Equal(5, all.zones.Select(z => z.zone_tint).Distinct().Count());
        var sets = TileMasterSO.Instance!.tile_sets;
        // Hues are compared after rounding to two decimals, so two sets that differ only in
        // saturation or brightness would fail here.
        Assert.Equal(sets.Count, sets.Select(s => { Color.ToHsv(s.zone_tint, out var h, out _, out _); return MathF.Round(h, 2); }).Distinct().Count());
    }

    [Fact]
    public void A_task_logs_every_completion_and_tells_its_listeners_once()
    {
        var task = new TaskSO();
        int told = 0;
        task.OnTaskCompleted.AddListener(() => told++);
        task.CompleteTask();
        // The second completion is logged again but reaches no listener, because the task is
        // already marked as completed.
        task.CompleteTask();
        Assert.Equal(1, told);
        Assert.Equal(2, LogSink.Messages().Count(m => m.StartsWith("TASK COMPLETE ")));
        task.ResetTask();
        Assert.False(task.has_been_completed);

        var reset = new ResetSO { tasks_to_update = new[] { task } };
        // ResetTask has armed the task again, so this completion does reach the listener and
        // brings the count to 2. The reset that follows only clears the mark.
        task.CompleteTask();
        reset.Reset();
        Assert.False(task.has_been_completed);
        Assert.Equal(2, told);
    }
}
