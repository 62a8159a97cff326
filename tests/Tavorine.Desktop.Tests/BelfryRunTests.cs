using System.Text.Json;
using Tavorine.Desktop;
using Tavorine.Platform;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The ruins' belfry played as a new player would, headless, from the courtyard: she plucks the string, plays the
/// floor keyboard as she walks, sends a crate by bird mail, lines the bells up so the gate opens, and leaves by it
/// into the bell loft.
/// </summary>
public class BelfryRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("belfry-run").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        Directory.Delete(_dir, true);
    }

    // from the courtyard's door (0, 1): across the courtyard as its own run goes, which opens the switches' door, and
    // right twice through it and the east door into the belfry (0, 2); right twice, up: the crate under the string goes onto it; down: it leaves and the string sounds;
    // right eight times over the keyboard's row to the mail column; down twice: the crate reaches the bird's post
    // and flies to the next one (the bell of that column rings alone); up: the bell is back in the top row; right,
    // up twice into the top row; right: all three bells ring in one move and the gate opens; down three times to
    // the gate's cell and right, into the loft
    public const string Walk = "wait:30," + RuinsRunTests.Courtyard + ",right,right,wait:90,"
        + "right,right,up,down,wait:20,right,right,right,right,right,right,right,right,down,down,wait:200,"
        + "up,right,up,up,right,wait:240,down,down,down,right,wait:90";

    [Fact]
    public void She_plucks_the_string_plays_the_keys_sends_a_crate_by_mail_rings_the_bells_together_and_leaves_by_the_gate()
    {
        var dump = Path.Combine(_dir, "grid.json");
        var trace = Path.Combine(_dir, "trace.txt");
        int code = Runner.Run(["--headless", "--data-dir", Path.Combine(_dir, "data"), "--scene", "scenes/demo/ruins.json",
            "--input", Walk, "--dump", dump, "--trace", trace], GameBoot.Start, _out, _err);

        Assert.True(code == Runner.ExitOk, _err.ToString());
        var root = JsonDocument.Parse(File.ReadAllText(dump)).RootElement;
        var hero = root.GetProperty("hero");
        Assert.Equal((170, -20), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        Assert.Equal("Bell Loft", root.GetProperty("area").GetString());

        var lines = File.ReadAllLines(trace);
        Assert.DoesNotContain(lines, l => l.Contains("WARNING") || l.Contains("ERROR"));
        string[] order =
        {
            "'Belfry/3 - Other/Keyboard' plays key 'Key 1'",
            "'Belfry/3 - Other/Music String' sounds 'event:/SFX/string_2'",
            "'Belfry/3 - Other/String Control' sounds 'event:/SFX/puzzle_completed'",
            "'Belfry/3 - Other/Keyboard' plays key 'Key 3'",
            "'Belfry/3 - Other/Bell Gate' sounds 'event:/SFX/bell_1'",
            "'Belfry/3 - Other/Bell Gate' sounds 'event:/SFX/gate_partial'",
            "'Belfry/3 - Other/Mail/Post 3': the bird takes 'Box' to 'Post 2'",
            "'Belfry/3 - Other/Mail/Post 2': 'Box' is delivered",
            "'Belfry/3 - Other/Bell Gate' sounds 'event:/SFX/bell_3'",
            "'Belfry/3 - Other/Bell Gate': the gate opens",
            "'Belfry/3 - Other/Bell Gate' sounds 'event:/SFX/puzzle_completed'",
        };
        int at = 0;
        foreach (var line in lines)
            if (at < order.Length && line.Contains(order[at])) at++;
        Assert.True(at == order.Length, $"the trace stopped at \"{(at < order.Length ? order[at] : "")}\"");
        // the string sounds once: the crate left it once
        Assert.Single(lines, l => l.Contains("sounds 'event:/SFX/string_"));
        Assert.Single(lines, l => l.Contains("the bird takes"));
    }
}
