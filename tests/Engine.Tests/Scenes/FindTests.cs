using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class FindTests : SceneTest
{
    [Fact]
    public void Finds_walk_kept_alive_then_scenes_in_load_order_roots_depth_first_and_components_in_order()
    {
        var loose = new SceneObject("Loose");
        loose.AddComponent<Journal>().Label = "loose";
        var kept = new SceneObject("Kept");
        kept.AddComponent<Journal>().Label = "kept";
        SceneFlow.KeepAlive(kept);
        LoadNow("scenes/main");
        LoadNow("scenes/level");

        string Labels(IEnumerable<Journal> js) => string.Join(" ", js.Select(j => j.Label));
        Assert.Equal("kept loose hub hubChild second second.off linker", Labels(SceneQuery.FindAll<Journal>()));
        Assert.Equal("kept loose hub hubChild sleeper second second.off linker", Labels(SceneQuery.FindAll<Journal>(includeInactive: true)));
        Assert.Equal("kept", SceneQuery.FindFirst<Journal>()!.Label);

        Assert.Null(SceneQuery.FindByName("Sleeper"));
        Assert.Equal("Sleeper", SceneQuery.FindByName("Sleeper", includeInactive: true)!.Name);
        Assert.Equal("Hub", SceneQuery.FindByTag("Hub")!.Name);
        Assert.Equal(new[] { "Hub", "Second" }, SceneQuery.FindAllByTag("Hub").Select(o => o.Name));
    }
}
