/*
 * Loads a room large enough to need several build steps and checks how LoadAdditiveAsync spreads
 * it over frames, while a plain LoadAdditive builds it in one. BigRoom writes the room and its
 * templates into a TempContent folder, which becomes the content root, so it has to run before the
 * load starts. The tests then step the host and read the operation's progress and the scene's root
 * count. Journal components on the cells record their callbacks in a shared list, which shows
 * whether anything ran before the scene went live.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

/// <summary>A big room loaded asynchronously builds a step a frame behind its progress, and still goes live all at once.</summary>
public class SpreadBuildTests : SceneTest
{
    // two full steps and a short one
    private const int Cells = 2 * RoomContext.CellsPerStep + 100;
    private const int Width = 100;

    /// <summary>
    /// Only the last cell is taken from lastCell: "m" has a legend entry whose template file is not
    /// written, and "k" gives the string field Label a number. Being last, it lets the full steps
    /// before it succeed first.
    /// </summary>
    private static TempContent BigRoom(string lastCell = "j")
    {
        var rows = new List<string>();
        for (int left = Cells; left > 0; left -= Width) rows.Add("\"" + new string('j', Math.Min(Width, left)).PadRight(Width) + "\"");
        var last = rows[^1];
        // Trimming the closing quote and the padding leaves end just past the last cell: for "jjj
        // " it is 4 with the opening quote counted, so index 3 is replaced and the padding stays.
        int end = last.TrimEnd('"', ' ').Length;
        rows[^1] = last[..(end - 1)] + lastCell + last[end..];
        return new TempContent("scenes/big.json")
            .Write("templates/j.json", """{ "components": [ { "type": "Journal" } ] }""")
            .Write("templates/k.json", """{ "components": [ { "type": "Journal", "fields": { "Label": 3 } } ] }""")
            .Write("scenes/big.json", "{ \"rooms\": [ { \"id\": \"r\", \"rows\": [" + string.Join(",", rows)
                + "], \"legend\": { \"j\": \"templates/j\", \"k\": \"templates/k\", \"m\": \"templates/missing\" } } ] }");
    }

    [Fact]
    public void Each_frame_builds_at_most_a_step_of_cells_the_progress_rises_and_the_room_goes_live_created_and_enabled_before_the_notice()
    {
        using var content = BigRoom();
        // The notice goes into the same journal as the callbacks, so its index is the number of
        // callbacks that came before it.
        SceneFlow.SceneLoaded += (s, _) => Journal.Lines.Add($"loaded {s.Name}");
        var op = SceneFlow.LoadAdditiveAsync("scenes/big");

        var built = new List<int>();
        var progress = new List<float>();
        // The frame limit ends the loop if the load never finishes; the IsDone assertion after it
        // then fails instead of the test hanging.
        while (!op.IsDone && Host.FrameCount < 50)
        {
            Frame();
            progress.Add(op.Progress);
            if (!op.IsDone) built.Add(op.Scene.RootCount);
            if (!op.IsDone) Assert.Empty(Journal.Lines); // nothing of a scene still building runs
        }

        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        Assert.Equal(2, op.BuildSteps);
        // read, three build frames (the last one short), activation
        Assert.Equal(new[] { 0, RoomContext.CellsPerStep, 2 * RoomContext.CellsPerStep, Cells }, built);
        // Being equal to its own sorted, distinct copy means strictly rising: a repeated or
        // falling value would fail.
        Assert.Equal(progress.OrderBy(p => p).Distinct(), progress);
        Assert.Equal(1f, progress[^1]);

        int notice = Journal.Lines.IndexOf("loaded big");
        Assert.Equal(2 * Cells, notice); // every cell created and enabled first
        Assert.All(Journal.Lines.Take(notice), l => Assert.True(l.EndsWith(".create") || l.EndsWith(".enable"), l));
        Frame();
        Assert.Equal(Cells, Journal.Lines.Skip(notice + 1).Count(l => l.EndsWith(".first")));
    }

    [Fact]
    public void A_plain_load_of_the_same_room_builds_it_in_its_one_frame()
    {
        using var content = BigRoom();
        var op = SceneFlow.LoadAdditive("scenes/big");
        Frame();
        Assert.True(op.IsDone);
        Assert.Equal(0, op.BuildSteps);
        Assert.Equal(Cells, op.Scene.RootCount);
    }

    public static TheoryData<string, string?> CutShort => new()
    {
        { "m", "templates/missing.json" }, // its last cell names no template
        { "k", "field 'Label'" },           // its last cell's template binds a bad value, after every cell is made
        { "j", null },                      // unloaded while it builds
    };

    [Theory]
    [MemberData(nameof(CutShort))]
    public void A_build_that_fails_or_is_called_off_between_steps_leaves_nothing(string lastCell, string? error)
    {
        using var content = BigRoom(lastCell);
        var op = SceneFlow.LoadAdditiveAsync("scenes/big");
        // One frame reads the file and the next builds the first step, so the load is caught with
        // some cells made and more to come.
        Frames(2);
        Assert.False(op.IsDone);
        Assert.Equal(RoomContext.CellsPerStep, op.Scene.RootCount);
        if (error == null) SceneFlow.UnloadAsync(op.Scene);
        Host.StepUntil(() => op.IsDone, 50);

        Assert.True(op.IsDone);
        if (error != null) Assert.Contains(error, op.Error!.Message);
        else Assert.True(op.Cancelled);
        Assert.Equal(0, op.Scene.RootCount);
        Assert.False(op.Scene.IsLoaded);
        // This rules out "destroyed" and "disable" lines too: cells that never got their create
        // callback get no closing ones.
        Assert.Empty(Journal.Lines);
    }

    [Fact]
    public void Colliders_whose_shapes_were_worked_out_while_the_scene_built_are_found_where_they_are_once_it_is_live()
    {
        // Rows run downward from the origin, so r(0,1) lies at (10, -1), and r(1,1), the root at
        // index 3, starts at (11, -1).
        using var content = new TempContent("scenes/boxes.json")
            .Write("templates/c.json", """{ "components": [ { "type": "BoxCollider" } ] }""")
            .Write("scenes/boxes.json", """{ "rooms": [ { "id": "r", "origin": [10, 0], "rows": ["cc", "cc"], "legend": { "c": "templates/c" } } ] }""");
        var op = SceneFlow.LoadAdditiveAsync("scenes/boxes");
        Host.StepUntil(() => op.Progress >= 0.9f, 20);
        Assert.False(op.IsDone);
        // moved after its shape was worked out, before it goes live
        op.Scene.GetRootObjects()[3].Transform.Position = new Vector3(20, 5, 0);
        Frame();
        Assert.True(op.IsDone);

        Assert.Same(op.Scene.FindById("r(0,0)"), PhysicsQuery.OverlapPoint(new Vector2(10, 0), ~0)?.SceneObject);
        Assert.Same(op.Scene.FindById("r(0,1)"), PhysicsQuery.OverlapPoint(new Vector2(10, -1), ~0)?.SceneObject);
        Assert.Null(PhysicsQuery.OverlapPoint(new Vector2(11, -1), ~0));
        Assert.Same(op.Scene.FindById("r(1,1)"), PhysicsQuery.OverlapPoint(new Vector2(20, 5), ~0)?.SceneObject);
        // Four hits across both places show that the moved box is neither lost nor returned twice.
        Assert.Equal(4, PhysicsQuery.OverlapBoxAll(new Vector2(15, 0), new Vector2(20, 20), 0, ~0).Length);
    }
}
