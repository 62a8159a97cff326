using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The mill's gatehouse played as a player would, headless: the gate refuses her, the grain chute takes the box,
/// the key crate goes onto its stone, and she leaves through the gate into the millrace, where the duck eats the
/// bread she pushes up beside it.
/// </summary>
public class MillRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("mill-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the door (0, 2): right nine times to the gate (9, 2), which refuses her; left twice and up: the box goes to
    // the top row; left, up: she is in the top row beside it; left three times: the box reaches the chute (4, 0);
    // down, right four times: the key crate reaches its stone (4, 1); down, right twice to the gate, right through it
    public const string Walk = "right,right,right,right,right,right,right,right,right,wait:10,right,wait:20,"
        + "left,left,up,left,up,left,left,left,wait:60,down,right,right,right,right,wait:10,down,right,right,wait:10,right,wait:60";

    // in the millrace (100, -21): right twice, up twice: the bread below her comes up beside the duck, which eats it
    private const string Duck = "wait:90,right,right,up,up,wait:90";

    [Fact]
    public void The_gate_refuses_her_until_the_key_is_in_the_chute_takes_the_box_she_leaves_by_the_gate_and_the_duck_eats()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        SceneObject? lamp = null, mark = null;
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/mill.json",
            "--input", Walk + "," + Duck, "--trace", trace, "--dump", dump], ctx =>
        {
            GameBoot.Start(ctx);
            SceneFlow.SceneLoaded += (scene, _) =>
            {
                lamp ??= SceneQuery.FindByName("Gate Lamp", includeInactive: true);
                mark ??= SceneQuery.FindByName("Key Mark", includeInactive: true);
            };
        }, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((102, -22), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Millrace", root.GetProperty("area").GetString());
        Assert.True(root.GetProperty("story").GetProperty("vars").GetProperty("has_key").GetBoolean());
        Assert.True(lamp != null && lamp.ActiveSelf, "the lamp over the gate did not light as she went through");
        Assert.True(mark != null && mark.ActiveSelf, "the key crate's first cell showed no mark once it was left empty");

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        string[] order =
        {
            "Zone 'Gatehouse/3 - Other/Gate' takes the move.",
            "The hero bumps against 'Gatehouse/3 - Other/Gate'.",
            "'Gatehouse/3 - Other/Grain Chute' takes in 'Box'.",
            "Zone 'Gatehouse/3 - Other/Key Stone': 'Key crate' came in.",
            "Event 'Gatehouse/3 - Other/Key Event' runs.",
            "Event 'Millrace/3 - Other/Race Welcome' runs.",
            "Duck/pivot/bread' takes in 'Box'.",
        };
        int at = 0;
        foreach (var line in lines)
            if (at < order.Length && line.Contains(order[at])) at++;
        Assert.True(at == order.Length, $"the trace stopped at \"{(at < order.Length ? order[at] : "")}\"");
        // refused once only: the gate stood aside when the key went in
        Assert.Single(lines, l => l.Contains("takes the move."));
    }
}
