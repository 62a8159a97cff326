using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Grid;
using Tavorine.Platform;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Tools;
using Tavorine.Story;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// A whole development run played headless: the hero talks to the villager, switches the puzzle skip on in the
/// gameplay settings, fast-travels to the quarry, skips its bridge puzzle, fast-travels to the ruins' Turning Hall,
/// walks through its far corner's door to the village and into the cottage's far corner, where the ending plays and
/// the game goes back to the title.
/// </summary>
public class ShellToolsRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shell-tools-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    /// <summary>Notes, from inside the run, what happened on the way.</summary>
    public sealed class RunWatch : Component
    {
        public bool talked, skipOn, popupAtBridgeEnd, travelled, ended;
        public bool? bridgeHidden;

        protected override void OnFrame()
        {
            if (DialogueMainHandler.IsConversationActive) talked = true;
            if (FastTravelRoute.Running) travelled = true;
            var skip = SkipMaster.instance;
            if (skip is { skip_on: true }) skipOn = true;
            var hero = SlotLine.instance?.mainObj;
            if (skip is { PopupShown: true } && hero?.mySlot?.Transform.Position == new Vector3(26, -2, 0)) popupAtBridgeEnd = true;
            var bridge = SlotUtils.GetSlot(new Vector3(27, -2, 0));
            if (bridge != null) bridgeHidden = bridge.hidden;
            if (SceneQuery.FindFirst<Tavorine.Shell.Menus.EndingControl>() is { completing: true }) ended = true;
        }
    }

    // meadow start (1, -2): two steps up beside the villager, her four lines;
    // pause -> Settings (Resume, Reset room, Fast travel, Settings) -> Gameplay (third) -> Assist -> Skip, back out;
    // pause -> Fast travel -> the quarry: on the skip stone, interact, two hops right, confirm;
    // pause -> Fast travel (no reset entry here) -> the Turning Hall (seventh, the first column's last); right four
    // times, down twice into the far corner and through its door; the village to the cottage's far corner, the arena to its end; the final roll
    private const string Script =
        "wait:30,up,up,wait:10,interact,wait:40,interact,wait:40,interact,wait:40,interact,wait:40,interact,wait:40,"
        + "pause,wait:20,down,down,down,interact,wait:10,down,down,interact,wait:10,interact,wait:10,interact,wait:10,"
        + "cancel,wait:10,cancel,wait:10,cancel,wait:10,"
        + "down,down,interact,wait:10,down,interact,wait:150,interact,wait:10,right,wait:10,right,wait:30,interact,wait:40,"
        + "pause,wait:20,down,interact,wait:10,down,down,down,down,down,down,interact,wait:150,right,right,right,right,down,down,right,wait:150,"
        + VillageRunTests.VillageToTheEnd + ",wait:2400";

    [Fact]
    public void Talk_skip_the_quarry_puzzle_fast_travel_and_the_ending_back_to_the_title()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        RunWatch? watch = null;
        int code = Runner.Run(["--headless", "--dev-tools", "--seed", "4", "--data-dir", Path.Combine(_dir, "data"),
            "--scene", "scenes/demo/valley.json", "--input", Script, "--trace", trace, "--dump", dump], ctx =>
        {
            GameBoot.Start(ctx);
            var o = new SceneObject("run watch");
            SceneFlow.KeepAlive(o);
            watch = o.AddComponent<RunWatch>();
        }, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("ERROR", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("WARNING: --input", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("\"Meadow/Villager\" entry 4 of conversation 1", StringComparison.Ordinal));
        Assert.True(watch!.talked);
        Assert.True(watch.travelled);
        Assert.True(watch.skipOn);
        Assert.True(watch.popupAtBridgeEnd);
        Assert.False(watch.bridgeHidden); // the skipped puzzle's bridge stands
        // the quarry lies in the scene in place: no load; the ruins' scene is loaded, then the village
        Assert.Equal(new[] { "scenes/demo/ruins.json", "scenes/demo/village.json", "scenes/demo/arena.json" },
            lines.Where(l => l.Contains("--[1]--> LOADING NEW SCENE: ", StringComparison.Ordinal))
                .Select(l => l[(l.IndexOf("SCENE: ", StringComparison.Ordinal) + 7)..].Trim()).ToArray());
        Assert.True(watch.ended);
        // back on the title: the main scene alone, the hero off the grid
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        Assert.Equal(1, root.GetProperty("scene").GetInt32());
        int ending = Array.FindIndex(lines, l => l.Contains("--[1]--> LOADING NEW SCENE: scenes/demo/arena.json", StringComparison.Ordinal));
        Assert.Contains(lines.Skip(ending), l => l.Contains("CONFIG LOAD ENDS", StringComparison.Ordinal));
    }

    // the rubble field's plan at (70, 0): '?' free, '.' claimed, 'e' the entrance; boxes go on the block markers
    private static readonly string[] RubblePlan = { ".?.?.?.", "?.....?", "e.?.?.." };
    private static readonly (int X, int Y)[] BlockMarkers = { (72, -1), (74, -1), (76, 0) };

    private List<(int X, int Y, string Name)> FillOf(int seed)
    {
        var dump = Path.Combine(_dir, $"rubble-{seed}-{Guid.NewGuid():N}.json");
        int code = Runner.Run(["--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_dir, "data"),
            "--scene", "scenes/demo/rubble.json", "--input", "wait:10", "--dump", dump], GameBoot.Start, _out, _err);
        Assert.True(code == Runner.ExitOk, _err.ToString());
        return JsonDocument.Parse(File.ReadAllText(dump)).RootElement.GetProperty("cells").EnumerateArray()
            .Where(c => c.TryGetProperty("content", out var n) && n.ValueKind == JsonValueKind.String)
            .Select(c => (c.GetProperty("x").GetInt32(), c.GetProperty("y").GetInt32(), c.GetProperty("content").GetString()!))
            .ToList();
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void The_rubble_field_fills_from_its_markers_the_same_way_for_a_seed_leaving_the_entrance_to_the_hero(int seed)
    {
        var fill = FillOf(seed);
        Assert.Equal(fill, FillOf(seed));
        Assert.Contains(fill, c => c == (70, -2, "Hero"));
        foreach (var (x, y, name) in fill.Where(c => c.Name != "Hero"))
        {
            if (name is "Box" or "Chained box") Assert.Contains((x, y), BlockMarkers);
            else Assert.Equal('?', RubblePlan[-y][x - 70]);
        }
        Assert.True(fill.Count > 1, "the seeded fill placed nothing");
    }
}
