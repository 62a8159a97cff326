using System.Text;
using Engine.Core;
using Engine.Input;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Flow;

/// <summary>A new game started in a room of 128 x 128 cells: the room builds behind the loading bar in bounded steps.</summary>
public class BigRoomLoadTests : GridTest
{
    private const int Side = 128;

    // an area of grass cells, a box on every third, the hero's start near the top left
    private static string Room(int side = Side)
    {
        var sb = new StringBuilder();
        sb.Append("""
            { "objects": [
                { "id": "start", "name": "Hero Start", "transform": { "position": [1, -2] }, "components": [ { "type": "YornaCustomInitPos" } ] },
                { "id": "big", "name": "Big", "components": [ { "type": "Area", "fields": { "tileType": "asset:data/tiles/grass" } } ],
                  "children": [ { "id": "slots", "name": "0 - Slots" }, { "name": "1 - CameraEvents" }, { "name": "2 - Scenery" },
                                { "name": "3 - Other" }, { "name": "4 - AudioEmitters" } ] } ],
              "rooms": [ { "id": "r", "kind": "grid", "parent": "@slots", "rows": [
            """);
        for (int r = 0; r < side; r++)
        {
            sb.Append(r == 0 ? "\"" : ",\n\"");
            for (int c = 0; c < side; c++) sb.Append(c == 1 && r == 2 ? '.' : (c + r) % 3 == 1 ? 'B' : '.');
            sb.Append('"');
        }
        sb.Append("""], "legend": { ".": { }, "B": { "content": "templates/contents/box" } } } ] }""");
        return sb.ToString();
    }

    private static (int Cells, int Contents) Built(Scene scene)
    {
        int cells = 0, contents = 0;
        var stack = new Stack<Transform>(scene.GetRootObjects().Select(o => o.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.GetComponent<Slot>() != null) cells++;
            if (t.SceneObject.GetComponent<Contenido>() != null) contents++;
            foreach (var c in t.Children) stack.Push(c);
        }
        return (cells, contents);
    }

    [Fact]
    public void The_room_builds_a_bounded_step_a_frame_while_the_bar_fills_and_the_hero_starts_on_it()
    {
        using var content = new ContentCopy("scenes/boot.json", "scenes/main.json", "scenes/big.json");
        content.Write("scenes/big.json", Room());
        var main = SceneFlow.LoadSingle(1);
        Frames(2);
        Assert.Null(main.Error);
        var master = GameMasterManager.instance!;
        var bar = master.loading_overlay!;

        var op = master.StartNewGameIn(2)!;
        var cells = new List<int>();
        var contents = new List<int>();
        var fill = new List<float>();
        for (int i = 0; i < 200 && !op.IsDone; i++)
        {
            Frame();
            if (op.IsDone) break;
            var (madeCells, madeContents) = Built(op.Scene);
            cells.Add(madeCells);
            contents.Add(madeContents);
            fill.Add(bar.FillAmount);
            Assert.True(bar.Transform.Parent!.SceneObject.ActiveInHierarchy, "the loading screen is down while the room builds");
        }
        Assert.Null(op.Error);

        // every frame before the room goes live builds at most a step's cells; there are enough steps for all of them
        var perFrame = cells.Zip(cells.Prepend(0), (now, before) => now - before).ToArray();
        Assert.All(perFrame, n => Assert.InRange(n, 0, RoomContext.CellsPerStep));
        Assert.Equal(Side * Side, cells[^1]);
        // a content's copy is two cells' work: a step makes at most half a step's count of them
        var contentsPerFrame = contents.Zip(contents.Prepend(0), (now, before) => now - before).ToArray();
        Assert.All(contentsPerFrame, n => Assert.InRange(n, 0, RoomContext.CellsPerStep / 2));
        Assert.Equal(Enumerable.Range(0, Side * Side).Count(i => (i % Side + i / Side) % 3 == 1), contents[^1]); // the room's boxes
        Assert.True(op.BuildSteps >= Side * Side / RoomContext.CellsPerStep, $"{op.BuildSteps} build steps");
        // the bar moves on while the build goes on, and never back
        Assert.Equal(fill.OrderBy(f => f), fill);
        Assert.True(fill.Distinct().Count() >= op.BuildSteps, "the bar stood still: " + string.Join(", ", fill));
        Assert.Equal(1f, bar.FillAmount);

        Assert.True(Host.StepUntil(() => SlotLine.instance!.mainObj?.mySlot != null, 600), "the hero never stood on a cell");
        var at = SlotLine.instance!.mainObj!.mySlot!.Transform.Position;
        Assert.Equal((1f, -2f), (at.X, at.Y));
        Assert.Equal(Side * Side, SceneQuery.FindAll<Slot>().Length);
    }

    [Fact]
    public void A_room_past_the_frame_budget_places_and_shows_over_frames_and_takes_no_move_until_all_is_done()
    {
        // 16 x 16 cells and 85 boxes; a small budget stands for a room of thousands
        const int side = 16, budget = 64;
        using var content = new ContentCopy("scenes/boot.json", "scenes/main.json", "scenes/big.json");
        content.Write("scenes/big.json", Room(side));
        SceneFlow.LoadSingle(1);
        Frames(2);
        FrameBudget.UnitsPerFrame = budget;
        var master = GameMasterManager.instance!;
        var op = master.StartNewGameIn(2)!;
        Assert.True(Host.StepUntil(() => op.IsDone, 200));
        Assert.Null(op.Error);

        // the player holds right from the moment the room is live
        var keys = InputSystem.Current.Keyboard.Raw;
        keys.SetKey(Key.RightArrow, true);
        var line = SlotLine.instance!;
        var hero = line.mainObj!;
        var boxes = SceneQuery.FindAll<Contenido>().Where(c => c != hero).ToArray();
        var start = new System.Numerics.Vector3(1, -2, 0); // the room's start marker
        var placedPerFrame = new List<int>();
        int showingFrames = 0, frames = 0;
        bool Done() => boxes.All(b => b.mySlot != null) && Area.active_area is { showing_cells: false, currently_loading: false };
        while (!Done() && frames++ < 100)
        {
            int before = boxes.Count(b => b.mySlot != null);
            Frame();
            placedPerFrame.Add(boxes.Count(b => b.mySlot != null) - before);
            if (Area.active_area?.showing_cells == true) showingFrames++;
            if (Done()) break;
            // nothing moves on a room half placed or half shown, and the loading screen stays up
            Assert.True(hero.mySlot == null || hero.Transform.Position == start, $"the hero moved to {hero.Transform.Position}");
            Assert.False(line.on_movement);
            Assert.True(master.loading_overlay!.Transform.Parent!.SceneObject.ActiveInHierarchy, "the loading screen went down early");
        }
        Assert.True(Done(), "the room never finished placing and showing");
        Assert.All(placedPerFrame, n => Assert.InRange(n, 0, budget / GameMasterManager.PlaceUnits));
        Assert.True(placedPerFrame.Count(n => n > 0) >= boxes.Length * GameMasterManager.PlaceUnits / budget, "the placing did not spread");
        Assert.True(showingFrames >= side * side / budget - 1, $"the cells showed in {showingFrames} frames");
        Assert.All(boxes, b => Assert.Same(SlotUtils.GetSlotAnyZ(b.Transform.Position), b.mySlot));

        // then the held direction moves her
        Assert.True(Host.StepUntil(() => hero.Transform.Position.X > start.X + 0.5f, 120), "the held move never came");
        keys.SetKey(Key.RightArrow, false);
    }
}
