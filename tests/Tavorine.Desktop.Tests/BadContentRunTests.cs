/*
 * Runs the whole game headless in this process over a temporary copy of the content in which one
 * file has been replaced, then checks the exit code and the error text. Content makes the copy and
 * returns its root, which each test passes to Runner.Run. One test covers files that must stop the
 * run before the game boots, the other a scene that fails only when play reaches it.
 */
using Engine.Scenes;
using Tavorine.Desktop;
using Tavorine.Platform;
using Tavorine.Shell.Flow;

namespace Tavorine.Desktop.Tests;

/// <summary>Runs of the game over a copy of its content with one file broken: a clear message, no stack, exit 1.</summary>
public class BadContentRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("bad-content").FullName;
    private readonly StringWriter _out = new(), _err = new();

    /// <summary>
    /// The first two lines clear process-wide state that a run may have set, so that it does not
    /// carry over into the next test.
    /// </summary>
    public void Dispose()
    {
        GameIdle.Check = null;
        DesktopSdk.Install(null);
        DeleteSoon(_dir);
    }

    // a store answer from a worker of the run can still be landing in its data folder
    private static void DeleteSoon(string dir)
    {
        // Up to 40 failed tries are each followed by a 50 ms pause, about two seconds in all; the
        // next IOException gets past the filter and fails the test.
        for (int i = 0; ; i++)
        {
            try
            {
                Directory.Delete(dir, true);
                return;
            }
            catch (IOException) when (i < 40)
            {
                Thread.Sleep(50);
            }
        }
    }

    /// <summary>
    /// CopyTo refuses to overwrite, so this can be called once per test. xUnit builds a new
    /// instance, and with it a new _dir, for each case.
    /// </summary>
    private string Content(string file, string text)
    {
        var root = Path.Combine(_dir, "content");
        Copy(new DirectoryInfo(TestPaths.Content), root);
        File.WriteAllText(Path.Combine(root, file), text);
        return root;
    }

    private static void Copy(DirectoryInfo from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in from.GetFiles()) f.CopyTo(Path.Combine(to, f.Name));
        foreach (var d in from.GetDirectories()) Copy(d, Path.Combine(to, d.Name));
    }

    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "build.json", "{ \"scenes\": [ \"scenes/boot.json\", ", "ERROR (frame 0): build.json: malformed JSON at line 1" },
        { "build.json", "{ \"scenes\": [ \"scenes/boot.json\", \"scenes/gone.json\" ] }", "ERROR (frame 0): build.json: scenes[1] 'scenes/gone.json': no such file" },
        { "sprites/contents.json", "{ broken", "sprites: contents.json: not valid JSON" },
        { "localization/ui.json", "[ 1, ", "ERROR (frame 0): localization/ui.json: not valid JSON" },
        { "localization/ui.json", "{ \"name\": 3 }", "ERROR (frame 0): localization/ui.json: \"name\" must be a string" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_build_list_sprite_or_text_file_stops_the_run_with_its_message_and_no_stack(string file, string text, string message)
    {
        var content = Content(file, text);
        // Set only if the runner gets as far as the boot callback, which shows whether the content
        // was checked before the game started.
        bool booted = false;

        int code = Runner.Run(new[] { "--headless", "--frames", "30", "--content", content, "--data-dir", Path.Combine(_dir, "data") },
            ctx => { booted = true; GameBoot.Start(ctx); }, _out, _err);

        Assert.Equal(Runner.ExitError, code);
        var err = _err.ToString();
        Assert.Contains(message, err);
        // Stack trace lines in .NET begin with this indented "at".
        Assert.DoesNotContain("   at ", err);
        Assert.False(booted, "the game booted over a broken file");
    }

    [Fact]
    public void A_game_scene_that_does_not_load_shows_a_screen_naming_the_file_and_the_run_exits_1()
    {
        var valley = File.ReadAllText(Path.Combine(TestPaths.Content, "scenes/demo/valley.json"));
        int open = valley.IndexOf('{');
        // The unknown key goes in right after the first brace, so the file begins { "objets": [],
        // and stays well-formed JSON: the failure comes from the key check, not from the parser.
        var content = Content("scenes/demo/valley.json", valley[..(open + 1)] + " \"objets\": [], " + valley[(open + 1)..]);
        string? shown = null;
        bool active = false;
        // title -> slots -> a new game, which loads the first game scene
        int code = Runner.Run(new[] { "--headless", "--content", content, "--data-dir", Path.Combine(_dir, "data"), "--input", "interact,interact,interact,wait:60" },
            ctx =>
            {
                GameBoot.Start(ctx);
                // The screen is read while the run is still going and asserted afterwards. If the
                // event never fires, shown stays null and the comparison fails.
                SceneFlow.LoadFailed += _ =>
                {
                    shown = LoadFailureScreen.instance?.Text;
                    active = LoadFailureScreen.instance?.SceneObject.ActiveInHierarchy ?? false;
                };
            }, _out, _err);

        Assert.Equal(Runner.ExitError, code);
        // The same text must appear on the screen exactly and within the error output, where a
        // prefix with the frame number accompanies it.
        const string message = "scenes/demo/valley.json: unknown key 'objets' (expected objects, rooms)";
        Assert.Equal(message, shown);
        Assert.True(active);
        var err = _err.ToString();
        Assert.Contains($"ERROR (frame", err);
        Assert.Contains(message, err);
        Assert.DoesNotContain("   at ", err);
    }
}
