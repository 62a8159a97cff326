using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>What the load checks see of a scene: its objects and their components in file order, switched-off ones too.</summary>
public class SceneWalkTests : SceneTest
{
    private const string ScenePath = "scenes/walk_order.json";

    // A { Door; A1 (off) { Cell; A1a { Door, Cell } }; A2 { Cell } }, B (off) { B1 { Door } }, C { Cell, Door }
    private const string Tree = """
        { "objects": [
          { "id": "A", "components": [ { "type": "Door" } ], "children": [
            { "id": "A1", "active": false, "components": [ { "type": "Cell" } ], "children": [
              { "id": "A1a", "components": [ { "type": "Door" }, { "type": "Cell" } ] } ] },
            { "id": "A2", "components": [ { "type": "Cell" } ] } ] },
          { "id": "B", "active": false, "children": [ { "id": "B1", "components": [ { "type": "Door" } ] } ] },
          { "id": "C", "name": "A2", "components": [ { "type": "Cell" }, { "type": "Door" } ] } ] }
        """;

    private sealed record Seen(string[] Objects, string[] Doors, string[] Both, string[] DoorsBelowA, string[] CellsBelowA1, int SharedName, int NoName)
    {
        // what a find over the loaded scenes gave meanwhile, put in order from the kinds' components and walked
        public (Door[] Ordered, Door[] Walked) Finds = ([], []);
    }

    private static string IdOf(Scene scene, SceneObject o) => scene.FileIds!.First(p => p.Value == o).Key;

    // the loaded scenes beside the one being built hold components of its kinds, and enough other objects that a
    // find orders the candidates of its kind instead of walking them
    private void LoadNeighbours()
    {
        LoadNow("scenes/events");
        var kept = new SceneObject("Kept");
        kept.AddComponent<Cell>();
        kept.AddComponent<Door>();
        SceneFlow.KeepAlive(kept);
        for (int i = 0; i < 60; i++) new SceneObject("filler").Transform.SetParent(kept.Transform, keepWorld: false);
    }

    private Seen Walk(string json)
    {
        using var content = new TempContent(ScenePath);
        content.Write(ScenePath, json);
        Seen? seen = null;
        string name = "walk order " + Guid.NewGuid().ToString("N");
        SceneChecks.Register(name, walk =>
        {
            var s = walk.Scene;
            if (s.Path != ScenePath) return;
            var objects = Enumerable.Range(0, walk.ObjectCount).Select(i => IdOf(s, walk.ObjectAt(i))).ToArray();
            var doors = walk.Of<Door>();
            var both = walk.Of(typeof(Door), typeof(Cell));
            var a = s.FileIds!["A"];
            var a1 = s.FileIds!["A1"];
            seen = new Seen(
                objects,
                List(doors, c => IdOf(s, c.SceneObject)),
                List(both, c => $"{IdOf(s, c.SceneObject)}:{c.GetType().Name}"),
                List(doors.Below(a), c => IdOf(s, c.SceneObject)),
                List(walk.Of<Cell>().Below(a1), c => IdOf(s, c.SceneObject)),
                walk.NameCount("A2"),
                walk.NameCount("nobody"));
            var ordered = SceneQuery.FindAll<Door>(includeInactive: true);
            Host.WalkFinds = true;
            seen.Finds = (ordered, SceneQuery.FindAll<Door>(includeInactive: true));
            Host.WalkFinds = false;
        });
        try
        {
            LoadNow(ScenePath);
        }
        finally
        {
            SceneChecks.Unregister(name);
        }
        return seen ?? throw new Xunit.Sdk.XunitException("the check did not run");
    }

    private static string[] List<T>(Found<T> found, Func<T, string> show) where T : class
    {
        var list = new List<string>();
        foreach (var c in found) list.Add(show(c));
        return list.ToArray();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_checks_see_every_object_and_component_depth_first_parent_before_children_switched_off_ones_too(bool besideLoadedScenes)
    {
        if (besideLoadedScenes) LoadNeighbours();
        var seen = Walk(Tree);

        Assert.Equal(new[] { "A", "A1", "A1a", "A2", "B", "B1", "C" }, seen.Objects);
        Assert.Equal(new[] { "A", "A1a", "B1", "C" }, seen.Doors);
        Assert.Equal(new[] { "A:Door", "A1:Cell", "A1a:Door", "A1a:Cell", "A2:Cell", "B1:Door", "C:Cell", "C:Door" }, seen.Both);
        Assert.Equal(new[] { "A", "A1a" }, seen.DoorsBelowA);
        Assert.Equal(new[] { "A1", "A1a" }, seen.CellsBelowA1);
        Assert.Equal(2, seen.SharedName);
        Assert.Equal(0, seen.NoName);
        // a find meanwhile sees the loaded scenes' doors, none of the scene still being built
        Assert.Equal(seen.Finds.Walked, seen.Finds.Ordered);
        Assert.Equal(besideLoadedScenes ? new[] { "Kept", "Door", "Other", "Lamp" } : [], seen.Finds.Ordered.Select(d => d.SceneObject.Name));
    }

    [Fact]
    public void A_kind_no_object_of_the_scene_has_is_found_nowhere()
    {
        var seen = Walk("""{ "objects": [ { "id": "A", "children": [ { "id": "A1", "components": [ { "type": "Cell" } ] } ] } ] }""");

        Assert.Equal(new[] { "A", "A1" }, seen.Objects);
        Assert.Empty(seen.Doors);
        Assert.Equal(new[] { "A1:Cell" }, seen.Both);
        Assert.Empty(seen.DoorsBelowA);
    }
}
