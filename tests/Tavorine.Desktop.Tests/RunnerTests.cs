/*
 * Checks the desktop runner from the outside, by its exit code, error text, trace and grid dump,
 * and the input script player by the keys held in each frame. Most tests go through the private
 * Run helper, which starts a complete headless run, optionally with a boot callback that adds
 * probe components or handlers before the frames begin. The script tests skip the runner: they
 * step an EngineHost by hand and call BeforeFrame ahead of each Step, because the keys for a frame
 * have to be set before it is played. The idle check, GameIdle.Check, is static state that they
 * share, so it is cleared after each test.
 */
using Engine.Core;
using Engine.Input;
using Tavorine.Desktop;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The tests touch process-wide statics such as GameIdle.Check, EngineHost.Current and the scene
/// events. Sharing one xUnit collection keeps them from running in parallel with other classes that
/// do the same.
/// </summary>
[Collection(ProcessWide.Name)]
public class RunnerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets its own empty
    /// directory and its own output writers.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("runner").FullName;
    private readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        // The checks set by the script tests capture their own host, which is disposed by then;
        // left in place, the next test would ask a dead host whether the game is idle.
        GameIdle.Check = null;
        Directory.Delete(_dir, true);
    }

    private string Trace => Path.Combine(_dir, "trace.txt");

    /// <summary>
    /// A null boot leaves the start of the game to the runner itself; a callback replaces that
    /// start, so it must call GameBoot.Start if the test needs the game and not just a bare engine.
    /// </summary>
    private int Run(Action<GameBootContext>? boot, params string[] args) => Runner.Run(args, boot, _out, _err);

    [Fact]
    public void A_headless_run_plays_the_first_room_for_its_frames_and_exits_cleanly()
    {
        int frames = 0;
        // The -1 is set after GameBoot.Start returns, so the later assert proves that the callback
        // was called and that booting came through without throwing.
        int code = Run(ctx => { GameBoot.Start(ctx); frames = -1; }, "--headless", "--frames", "12", "--seed", "3", "--trace", Trace);

        Assert.Equal(Runner.ExitOk, code);
        Assert.Equal(-1, frames);
        var trace = File.ReadAllText(Trace);
        Assert.Contains("[frame 0] INFO: Run started: headless", trace);
        Assert.Contains("seed 3.", trace);
        Assert.Contains("[frame 12] INFO: Run ended after 12 frames.", trace);
        Assert.Equal("", _err.ToString());
    }

    [Theory]
    [InlineData(null, "full_game")]
    [InlineData("demo_quenvra", "demo_quenvra")]
    public void The_build_type_is_the_main_scenes_own_unless_the_run_names_one(string? option, string expected)
    {
        string? seen = null;
        var args = new List<string> { "--headless", "--frames", "3", "--scene", Path.Combine(TestPaths.Content, "scenes", "main.json") };
        if (option != null) args.AddRange(new[] { "--build-type", option });
        int code = Run(ctx =>
        {
            GameBoot.Start(ctx);
            // The handler is added after GameBoot.Start, so it depends on the scene's load being
            // reported later than that. With no report, or no manager in the scene, seen stays
            // null and the assert fails.
            Engine.Scenes.SceneFlow.SceneLoaded += (_, _) => seen = Tavorine.Shell.Flow.GameMasterManager.instance?.current_build_type.ToString();
        }, args.ToArray());

        Assert.Equal(Runner.ExitOk, code);
        Assert.Equal(expected, seen);
    }

    // the settings record's last slot, as the title's slot page left it (0: none, -1: the throw-away slot)
    [Theory]
    [InlineData(null, -1)]
    [InlineData(0, -1)]
    [InlineData(2, 2)]
    public void A_main_scene_started_from_scene_plays_in_the_last_slot_or_else_the_throw_away_one(int? lastSlot, int expected)
    {
        // The data directory is prepared before the run, since the runner is to find the saved
        // settings there. For null no settings file is written, which covers a first launch; 0
        // does match the pattern below and is written as a real value.
        var data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(Path.Combine(data, "blobs"));
        if (lastSlot is { } s)
            File.WriteAllText(Path.Combine(data, "blobs", "TavorineConfig.blob"),
                $$"""{"language":"","resolution_x":1280,"resolution_y":720,"fullscreen":false,"brightness":1,"screenshake":true,"master_volume":1,"music_volume":1,"sfx_volume":1,"controls":"","ui_scale":0,"ignore_vibration":false,"performanceMode":false,"lastUsedSlotIndex":{{s}}}""");
        int? slot = null;
        int code = Run(ctx =>
        {
            GameBoot.Start(ctx);
            var probe = new SceneObject("Slot probe");
            // The probe is created at boot, before the main scene is in, and must outlive the
            // scene change to see the game start.
            Engine.Scenes.SceneFlow.KeepAlive(probe);
            probe.AddComponent<SlotProbe>().Seen = v => slot = v;
        }, "--headless", "--frames", "30", "--data-dir", data, "--scene", "scenes/main.json");

        Assert.Equal(Runner.ExitOk, code);
        Assert.Equal(expected, slot);
        Assert.DoesNotContain("ERROR", _err.ToString());
    }

    private sealed class SlotProbe : Component
    {
        public Action<int>? Seen;

        protected override void OnFrame()
        {
            var master = Tavorine.Shell.Flow.GameMasterManager.instance;
            // Until the game has started the slot index is not reported, so slot stays null if the
            // start never happens. Afterwards it is reported in each frame and the last value
            // counts.
            if (master.IsAlive() && master!.game_started) Seen?.Invoke(master.current_slot_index);
        }
    }

    [Fact]
    public void A_component_that_throws_makes_the_exit_code_non_zero_and_the_trace_shows_the_frame()
    {
        // The callback does not start the game: the faulty component is the only thing put in, so
        // the error count of 1 can only come from it.
        int code = Run(_ => new SceneObject("Faulty").AddComponent<Thrower>(), "--headless", "--frames", "8", "--trace", Trace);

        Assert.Equal(Runner.ExitError, code);
        var trace = File.ReadAllText(Trace);
        Assert.Contains("[frame 5] ERROR: InvalidOperationException: boom at frame 5", trace);
        Assert.Contains("Run ended after 8 frames with 1 unhandled error(s).", trace); // the game goes on after a caught error
        Assert.Contains("The run hit 1 unhandled error(s); the first: InvalidOperationException: boom at frame 5", _err.ToString());
    }

    [Fact]
    public void An_error_while_booting_ends_the_run_with_a_non_zero_exit_code()
    {
        // The exception leaves the callback before a first frame is played; the runner has to turn
        // it into an exit code and a message instead of letting it reach the caller.
        int code = Run(_ => throw new FileNotFoundException("no room"), "--headless", "--frames", "8");
        Assert.Equal(Runner.ExitError, code);
        Assert.Contains("FileNotFoundException: no room", _err.ToString());
    }

    [Fact]
    public void Bad_options_exit_with_the_usage_code_and_the_usage()
    {
        Assert.Equal(Runner.ExitUsage, Run(null, "--frames", "x"));
        Assert.Contains("--frames: 'x' is not a whole number", _err.ToString());
        Assert.Contains("Usage: Tavorine.Desktop", _err.ToString());
    }

    [Fact]
    public void Without_frames_the_run_ends_when_the_script_is_done()
    {
        // right: down in frame 1, up in frame 2; then five frames of waiting (no game: always idle)
        int code = Run(_ => GameIdle.Check = null, "--headless", "--input", "right,wait:5", "--trace", Trace);
        Assert.Equal(Runner.ExitOk, code);
        Assert.Contains("Run ended after 7 frames.", File.ReadAllText(Trace));
    }

    [Fact]
    public void A_quit_request_ends_the_run()
    {
        // The request comes during frame 3, which is still finished and counted; of the 100 frames
        // allowed no fourth one begins.
        int code = Run(_ => new SceneObject("Quitter").AddComponent<Quitter>(), "--headless", "--frames", "100", "--trace", Trace);
        Assert.Equal(Runner.ExitOk, code);
        Assert.Contains("Run ended after 3 frames.", File.ReadAllText(Trace));
    }

    [Fact]
    public void Script_steps_wait_for_the_game_to_be_idle_after_a_move()
    {
        using var host = new EngineHost();
        var input = host.GetSystem<InputSystem>();
        var player = new InputScriptPlayer(InputScript.Parse("right,interact,hold:up:3,wait:2,quest"), new ScriptedInput(input));
        // The check is asked between frames, when FrameCount is the number of frames already
        // played. True at 0 lets the first direction into frame 1; true again at 6 lets the next
        // step into frame 7.
        GameIdle.Check = () => host.FrameCount == 0 || host.FrameCount >= 6; // ready at first; the move's slide ends at frame 6
        var held = new List<string>();
        while (true)
        {
            player.BeforeFrame(host.FrameCount);
            // Leaving before Step keeps a finished script from adding another entry. The limit of
            // 40 stops a script that never gets done, and the assert on Finished then tells that
            // apart from a normal end.
            if (player.Finished || host.FrameCount > 40) break;
            host.Step(1f / 60f);
            // Enum.GetValues yields the keys in order of value, so the joined names follow the
            // enum and not the script: shift+g comes out as G+LeftShift.
            var keys = Enum.GetValues<Key>().Where(input.Keyboard.IsHeld).ToList();
            held.Add(keys.Count == 0 ? "-" : string.Join("+", keys));
        }
        Assert.True(player.Finished);
        // 1 right, 2-6 busy, 7 Space, 8 up, 9-11 up held, ... the hold waits for idle (already), 2 waits, then Q
        Assert.Equal(new[] { "RightArrow", "-", "-", "-", "-", "-", "Space", "-", "UpArrow", "UpArrow", "UpArrow", "-", "-", "-", "Q", "-" }, held);
    }

    [Fact]
    public void A_named_key_is_held_its_frames_alone_or_with_a_second_key_and_never_waits_for_idle()
    {
        using var host = new EngineHost();
        var input = host.GetSystem<InputSystem>();
        var player = new InputScriptPlayer(InputScript.Parse("key:shift:3,key:shift+g:1,key:tab:1"), new ScriptedInput(input));
        GameIdle.Check = () => host.FrameCount == 0; // busy after the first frame: keys go in regardless
        var held = new List<string>();
        while (true)
        {
            player.BeforeFrame(host.FrameCount);
            if (player.Finished || host.FrameCount > 20) break;
            host.Step(1f / 60f);
            var keys = Enum.GetValues<Key>().Where(input.Keyboard.IsHeld).ToList();
            held.Add(keys.Count == 0 ? "-" : string.Join("+", keys));
        }
        GameIdle.Check = null;
        Assert.True(player.Finished);
        // Entry i holds the keys of frame i + 1. Shift is down in frames 1 to 3, the pair in 5 and
        // Tab in 7; the dashes are the frames in which each step lets go, and the script is done
        // only after the last of them.
        Assert.Equal(new[] { "LeftShift", "LeftShift", "LeftShift", "-", "G+LeftShift", "-", "Tab", "-" }, held);
    }

    [Theory]
    [InlineData("right", "-,-,-,R,-")]          // the first step waits until the game starts taking input at frame 3
    [InlineData("interact,right", "S,-,-,R,-")] // a press goes in at once; the direction after it waits again
    public void A_direction_waits_for_the_game_to_take_input(string script, string expected)
    {
        using var host = new EngineHost();
        var input = host.GetSystem<InputSystem>();
        var player = new InputScriptPlayer(InputScript.Parse(script), new ScriptedInput(input));
        // idle at first for presses, then busy (a start), taking directions from frame 3
        GameIdle.Check = () => script.StartsWith("interact") ? host.FrameCount == 0 || host.FrameCount >= 3 : host.FrameCount >= 3;
        var held = new List<string>();
        // Finished is tested before BeforeFrame here, so the frame in which the last key is
        // released is still recorded. With the check true from FrameCount 3, the direction lands
        // in frame 4, the fourth entry.
        while (!player.Finished && host.FrameCount < 20)
        {
            player.BeforeFrame(host.FrameCount);
            host.Step(1f / 60f);
            held.Add(input.Keyboard.IsHeld(Key.RightArrow) ? "R" : input.Keyboard.IsHeld(Key.Space) ? "S" : "-");
        }
        GameIdle.Check = null;
        // Just the first five frames are compared; fewer recorded frames would fail as well, since
        // the joined text would be shorter.
        Assert.Equal(expected, string.Join(",", held.Take(5)));
    }

    [Fact]
    public void The_first_room_scene_loads_its_cells_and_camera()
    {
        int cells = 0;
        System.Numerics.Vector3? hero = null;
        bool camera = false;
        int code = Run(ctx =>
        {
            GameBoot.Start(ctx);
            // The values are taken when the load is reported, so the position is the one the room
            // gave the hero. A missing hero leaves null, which fails the comparison.
            Engine.Scenes.SceneFlow.SceneLoaded += (scene, _) =>
            {
                cells = Engine.Scenes.SceneQuery.FindAll<Tavorine.Grid.Slot>().Length;
                hero = Tavorine.Grid.SlotLine.instance?.mainObj?.Transform.Position;
                camera = Engine.Rendering.Camera.Main != null;
            };
        }, "--headless", "--frames", "3", "--scene", Path.Combine(TestPaths.Content, "scenes", "first_room.json"));

        Assert.Equal(Runner.ExitOk, code);
        Assert.True(camera);
        Assert.Equal(9 * 6, cells);
        // the hero stands on the grass of column 2, row 1 of a room whose top left is (-4, 3)
        Assert.Equal(new System.Numerics.Vector3(-2, 2, 0), hero);
    }

    [Fact]
    public void A_dump_after_a_run_lists_every_cell_top_row_first_with_the_hero_and_her_area()
    {
        var dump = Path.Combine(_dir, "grid.json");
        int code = Run(null, "--headless", "--frames", "5", "--dump", dump,
            "--scene", Path.Combine(TestPaths.Content, "scenes", "first_room.json"));

        Assert.Equal(Runner.ExitOk, code);
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(dump));
        var cells = doc.RootElement.GetProperty("cells").EnumerateArray().ToArray();
        Assert.Equal(54, cells.Length);
        var order = cells.Select(c => (Y: c.GetProperty("y").GetInt32(), X: c.GetProperty("x").GetInt32())).ToArray();
        // Sorting the list must change nothing: y falls from row to row and x rises within a row,
        // so with a top left of (-4, 3) the list starts there and goes on with (-3, 3).
        Assert.Equal(order.OrderByDescending(c => c.Y).ThenBy(c => c.X), order);
        var hero = doc.RootElement.GetProperty("hero");
        Assert.Equal((-2, 2), (hero.GetProperty("x").GetInt32(), hero.GetProperty("y").GetInt32()));
        // Single throws unless exactly one cell lies at the hero's position, so a missing or
        // doubled cell fails here too.
        var heroCell = cells.Single(c => c.GetProperty("x").GetInt32() == -2 && c.GetProperty("y").GetInt32() == 2);
        Assert.Equal("char", heroCell.GetProperty("tag").GetString());
        Assert.Equal("First Room", doc.RootElement.GetProperty("area").GetString());
        Assert.Equal(FirstRoomIndex(), doc.RootElement.GetProperty("scene").GetInt32());
    }

    /// <summary>
    /// Reads the expected index from the shipped scene list, so reordering that list does not break
    /// the test. The index counts from 0, and is -1 if the path is not listed in exactly this
    /// spelling. ToList copies the names out while the document is still open.
    /// </summary>
    private static int FirstRoomIndex()
    {
        var build = Path.Combine(TestPaths.Content, "build.json");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(build));
        var scenes = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString()).ToList();
        return scenes.IndexOf("scenes/first_room.json");
    }

    /// <summary>
    /// Each row is a scene path below the content folder, the JSON written there and a piece of the
    /// expected message. In the second row g is a known sprite and x is not, so the message must
    /// point at column 1 of "gx", counted from 0. MemberData needs the property public and static.
    /// </summary>
    public static TheoryData<string, string, string> BadScenes => new()
    {
        { "scenes/elsewhere.json", "{ \"objects\": [] }", "the scene is not listed in" },
        { "scenes/first_room.json",
          "{ \"rooms\": [ { \"id\": \"r1\", \"kind\": \"sprites\", \"rows\": [ \"gx\" ], \"legend\": { \"g\": \"tile-grass\", \"x\": \"tile-lava\" } } ] }",
          "scenes/first_room.json: room 'r1', row 0, column 1: legend 'x': no sprite named 'tile-lava'" },
        { "scenes/first_room.json",
          "{ \"rooms\": [ { \"id\": \"r1\", \"kind\": \"sprites\", \"rows\": [ \"g\" ], \"legend\": { \"g\": 3 } } ] }",
          "room 'r1', row 0, column 0: legend 'g' must be a sprite name or a list of them" },
    };

    [Theory]
    [MemberData(nameof(BadScenes))]
    public void A_scene_that_cannot_be_played_fails_the_run_and_says_where(string scene, string json, string message)
    {
        var content = Path.Combine(_dir, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "sprites"));
        // The real sprites are copied so that tile-grass can be found and only the name meant to
        // be missing fails.
        foreach (var f in Directory.GetFiles(Path.Combine(TestPaths.Content, "sprites")))
            File.Copy(f, Path.Combine(content, "sprites", Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(content, "build.json"), "{ \"scenes\": [\"scenes/first_room.json\"] }");
        // the listed scene exists, so the fault under test is the only one
        File.WriteAllText(Path.Combine(content, "scenes", "first_room.json"), "{ \"objects\": [] }");
        // For the rows that name first_room.json this replaces the empty scene just written; for
        // the unlisted scene it adds a second file, so that one exists and fails only for not
        // being in build.json.
        File.WriteAllText(Path.Combine(content, scene), json);

        int code = Run(null, "--headless", "--frames", "3", "--content", content, "--scene", Path.Combine(content, scene));

        Assert.Equal(Runner.ExitError, code);
        Assert.Contains(message, _err.ToString());
    }

    private sealed class Thrower : Component
    {
        protected override void OnFrame()
        {
            long f = EngineHost.Current.FrameCount;
            // Within OnFrame the count already includes the running frame, so 5 matches the
            // trace's [frame 5]. Testing for equality makes it throw once, which the expected
            // count of one error relies on.
            if (f == 5) throw new InvalidOperationException($"boom at frame {f}");
        }
    }

    private sealed class Quitter : Component
    {
        protected override void OnFrame()
        {
            if (EngineHost.Current.FrameCount == 3) AppState.RequestQuit();
        }
    }
}
