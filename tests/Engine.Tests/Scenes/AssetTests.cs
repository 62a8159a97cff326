/*
 * Checks that a data asset is loaded once per host and shared by everything that names it, whether
 * by a path in code, a path with its extension or a reference from another asset.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class AssetTests : SceneTest
{
    [Fact]
    public void Assets_load_once_by_path_and_reference_each_other()
    {
        var master = Assets.Load<ZoneData>("TileMaster");
        var basic = Assets.Load<TileSet>("data/tiles/basic");

        Assert.Same(basic, master.tiles);
        Assert.Same(master, Assets.Load<ZoneData>("TileMaster.json"));
        Assert.Equal("data/tiles/basic", basic.Path);
        Assert.Equal("basic", basic.Name);
        Assert.Equal(("Basic", 2, 1), (basic.title, basic.tileCount, basic.loadedCalls));
        // The two tile sets name each other as fallback, so loading has to hand out an instance
        // that is still being read, or it would never end.
        var fancy = basic.fallback!;
        Assert.Same(basic, fancy.fallback); // a cycle resolves to the same instances
        Assert.Same(Templates.Load("templates/box"), fancy.sample);

        Assert.Same(basic, Assets.FindLoaded<TileSet>()); // in the order loads began
        Assert.Equal(new[] { basic, fancy }, Assets.FindAllLoaded<TileSet>());
        Assert.True(Assets.IsLoaded("data/tiles/fancy"));
        // A search by base type also finds derived assets, and the master comes first because its
        // load began before those it refers to.
        Assert.Same(master, Assets.FindLoaded<DataAsset>());
    }

    [Fact]
    public void Loading_an_asset_as_the_wrong_type_names_the_file()
    {
        Assets.Load<ZoneData>("TileMaster");
        var ex = Assert.Throws<ContentException>(() => Assets.Load<TileSet>("TileMaster"));
        Assert.Equal("TileMaster.json: is a ZoneData, not a TileSet", ex.Message);
    }

    [Fact]
    public void Each_host_has_its_own_assets()
    {
        var first = Assets.Load<TileSet>("data/tiles/basic");
        using var other = new EngineHost();
        Assert.NotSame(first, Assets.Load<TileSet>("data/tiles/basic"));
    }
}
