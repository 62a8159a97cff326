using System.Text.Json;
using Engine.Core;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// --scene with a room of the game: the main scene comes with it and a new game starts there, in the throw-away
/// slot, the hero on the room's start cell, and the arrow keys play it. A room that cannot start fails the run.
/// </summary>
[Collection(ProcessWide.Name)]
public class RunnerRoomStartTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("runner-room").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    private string Data => Path.Combine(_dir, "data");
    private string Dump => Path.Combine(_dir, "grid.json");

    private int Run(params string[] args) => Runner.Run(["--headless", "--data-dir", Data, "--dump", Dump, .. args], null, _out, _err);

    private (int X, int Y, string Area, int Scene) Where()
    {
        var root = JsonDocument.Parse(File.ReadAllText(Dump)).RootElement;
        var hero = root.GetProperty("hero");
        return (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32(), root.GetProperty("area").GetString()!, root.GetProperty("scene").GetInt32());
    }

    [Theory]
    // the meadow's start; one step right along the free row
    [InlineData("scenes/demo/valley.json", "wait:1", 1, -2, "Meadow", 2)]
    [InlineData("scenes/demo/valley.json", "right", 2, -2, "Meadow", 2)]
    // the pier's start; up the pier
    [InlineData("scenes/demo/lake.json", "wait:1", 41, -22, "Pier", 3)]
    public void A_room_of_the_game_starts_a_new_game_on_its_start_cell_and_plays(string scene, string input, int x, int y, string area, int index)
    {
        int code = Run("--scene", scene, "--input", $"wait:30,{input},wait:30");

        Assert.True(code == Runner.ExitOk, _err.ToString());
        Assert.Equal((x, y, area, index), Where());
        // the throw-away slot leaves nothing behind, and no settings were written
        Assert.Empty(Directory.Exists(Data) ? Directory.GetFiles(Data, "*", SearchOption.AllDirectories) : []);
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void A_room_without_a_hero_start_fails_the_run_and_says_why()
    {
        // the shipped content with a valley that lost its start
        var content = Path.Combine(_dir, "content");
        foreach (var f in Directory.GetFiles(TestPaths.Content, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(TestPaths.Content, f));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(f, to);
        }
        var valley = Path.Combine(content, "scenes", "demo", "valley.json");
        var lines = File.ReadAllLines(valley).Where(l => !l.Contains("YornaCustomInitPos")).ToArray();
        File.WriteAllLines(valley, lines);

        int code = Run("--content", content, "--scene", valley, "--frames", "2000");

        Assert.Equal(Runner.ExitError, code);
        Assert.Contains("--scene scenes/demo/valley.json: the game cannot start there: it has no hero start", _err.ToString());
    }
}
