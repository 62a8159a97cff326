using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>Created and enabled, nothing else: a room's plain cell, which runs nothing in a frame.</summary>
internal sealed class QuietCell : Component
{
    protected override void OnCreate() => Journal.Lines.Add($"{Name}.create");
    protected override void OnEnable() => Journal.Lines.Add($"{Name}.enable");
}

/// <summary>Updates each frame and has no first-frame callback of its own.</summary>
internal sealed class TickCell : Component
{
    protected override void OnCreate() => Journal.Lines.Add($"{Name}.create");
    protected override void OnEnable() => Journal.Lines.Add($"{Name}.enable");
    protected override void OnFrame() => Journal.Lines.Add($"{Name}.frame");
}

/// <summary>The frame a loaded room goes live in, and the frame after it.</summary>
public class GoingLiveTests : SceneTest
{
    private static TempContent Room(params string[] rows) =>
        new TempContent("scenes/room.json")
            .Write("templates/j.json", """{ "components": [ { "type": "Journal" } ] }""")
            .Write("templates/q.json", """
                { "components": [ { "type": "QuietCell" }, { "type": "BoxCollider" } ],
                  "children": [ { "name": "look", "components": [ { "type": "SpriteRenderer", "fields": { "SortingOrder": 2 } } ] } ] }
                """)
            .Write("templates/t.json", """{ "components": [ { "type": "TickCell" } ] }""")
            .Write("scenes/room.json", "{ \"rooms\": [ { \"id\": \"r\", \"rows\": [" + string.Join(",", rows.Select(r => $"\"{r}\""))
                + "], \"legend\": { \"j\": \"templates/j\", \"q\": \"templates/q\", \"t\": \"templates/t\" } } ] }");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_cell_is_created_and_enabled_in_file_order_before_the_notice_and_first_frames_and_updates_follow_in_file_order(bool spread)
    {
        using var content = Room("jqt", "tjq");
        SceneFlow.SceneLoaded += (s, _) => Journal.Lines.Add($"loaded {s.Name}");
        var op = spread ? SceneFlow.LoadAdditiveAsync("scenes/room") : SceneFlow.LoadAdditive("scenes/room");
        Assert.True(Host.StepUntil(() => op.IsDone, 20));
        Assert.Null(op.Error);

        Assert.Equal(new[]
        {
            "r(0,0).create", "r(0,0).enable", "r(1,0).create", "r(1,0).enable", "r(2,0).create", "r(2,0).enable",
            "r(0,1).create", "r(0,1).enable", "r(1,1).create", "r(1,1).enable", "r(2,1).create", "r(2,1).enable",
            "loaded room",
        }, Journal.Lines);

        Journal.Lines.Clear();
        Frame();
        // the journals' first frames, then every update in the order they joined; the quiet cells run nothing
        Assert.Equal(new[]
        {
            "r(0,0).first", "r(1,1).first",
            "r(0,0).frame", "r(2,0).frame", "r(0,1).frame", "r(1,1).frame",
            "r(0,0).after", "r(1,1).after",
        }, Journal.Lines);
    }

    [Fact]
    public void A_big_room_of_cells_with_nothing_to_run_in_a_frame_leaves_the_frame_after_it_goes_live_nothing_to_do()
    {
        // the worlds the room's colliders and looks join exist already, as the game's main scene makes them
        var before = new SceneObject("before");
        before.AddComponent<BoxCollider>();
        before.AddComponent<SpriteRenderer>();
        Frame();
        using var content = Room(Enumerable.Repeat(new string('q', 64), 64).ToArray());
        var op = SceneFlow.LoadAdditiveAsync("scenes/room");
        Assert.True(Host.StepUntil(() => op.IsDone, 20));
        Assert.Null(op.Error);
        Assert.Equal(2 * 64 * 64, Journal.Lines.Count); // created and enabled

        using var exact = AllocationCount.Exact();
        long bytes = AllocationCount.Now;
        Frame();
        Assert.Equal(0, AllocationCount.Now - bytes);
        Assert.Equal(4096 + 1, PhysicsQuery.World.ColliderCount);
    }

    [Fact]
    public void Going_live_grows_no_list_per_cell_for_the_room_s_colliders_looks_and_updates()
    {
        var before = new SceneObject("before");
        before.AddComponent<BoxCollider>();
        before.AddComponent<SpriteRenderer>();
        using var content = Room(Enumerable.Repeat(new string('q', 64), 64).ToArray());
        var op = SceneFlow.LoadAdditiveAsync("scenes/room");
        while (op.Progress < 0.9f && !op.IsDone) Frame();
        Journal.Lines.Capacity = 3 * 64 * 64; // the test's own record of the callbacks

        using var exact = AllocationCount.Exact();
        long bytes = AllocationCount.Now;
        Frame();
        long spent = AllocationCount.Now - bytes;
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        // a list per collider or a list grown to the room's size cost tens of bytes a cell; the journal's strings are the rest
        long journal = Journal.Lines.Sum(l => 22L + 2 * l.Length + 8);
        Assert.True(spent - journal < 4 * 64 * 64, $"going live allocated {spent - journal} bytes besides the journal's lines");
    }
}
