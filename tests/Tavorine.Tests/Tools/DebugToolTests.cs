/*
 * Exercises the developer tools: version line, ghost, prompt switch, watcher, snapping and slot
 * links, frame counter and picture files. Several of them depend on the build type, so Room starts
 * a small grid as a trailer build, where they work, and tests switch to the full game to see them
 * stay quiet. Chord and Tap write straight into the raw keyboard state and run frames so that a
 * tool notices the change. The picture tests redirect the platform's data path to a temporary
 * folder and delete it afterwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Platform;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Shell.Tools;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Tools;

public class DebugToolTests : GridTest
{
    /// <summary>
    /// Looked up at each use, so it follows whichever InputSystem is current.
    /// </summary>
    private static KeyboardState Keys => InputSystem.Current.Keyboard.Raw;
    /// <summary>
    /// Attribute arguments must be constants, so these short names can stand in the InlineData rows
    /// below.
    /// </summary>
    private const GameMasterManager.build_type Trailer = GameMasterManager.build_type.trailer;
    private const GameMasterManager.build_type Full = GameMasterManager.build_type.full_game;

    /// <summary>
    /// H is at (0, 0) and the box at (2, 0); the second row is y = -1 and empty. The build type is
    /// set after the start, and tests may change it again later.
    /// </summary>
    private static TestGrid Room(GameMasterManager.build_type build = Trailer)
    {
        var grid = TestGrid.Build(
            "H.B",
            "...");
        grid.Master.current_build_type = build;
        return grid;
    }

    /// <summary>
    /// Shift and the key go down in the same frame and both come up before the next one. That
    /// second frame lets the release register, so a following Chord counts as a new press.
    /// </summary>
    private void Chord(Key key)
    {
        Keys.SetKey(Key.LeftShift, true);
        Keys.SetKey(key, true);
        Frame();
        Keys.SetKey(key, false);
        Keys.SetKey(Key.LeftShift, false);
        Frame();
    }

    private void Tap(Key key)
    {
        Keys.SetKey(key, true);
        Frame();
        Keys.SetKey(key, false);
        Frame();
    }

    /// <summary>
    /// started and paused are set apart because a started game shows the line only while it is
    /// paused. Both demo builds share one prefix, and the full game has a prefix with no build
    /// name.
    /// </summary>
    [Theory]
    [InlineData(Trailer, false, false, "TRAILER v")]
    [InlineData(GameMasterManager.build_type.demo, false, false, "DEMO v")]
    [InlineData(GameMasterManager.build_type.demo_event, true, true, "DEMO v")]
    [InlineData(Full, false, false, "v ")]
    [InlineData(Full, true, true, "v ")]
    [InlineData(Trailer, true, false, "")] // during play the line is empty
    public void The_version_line_names_the_build_on_the_title_and_the_pause_page(GameMasterManager.build_type build, bool started, bool paused, string start)
    {
        var grid = Room(build);
        grid.Master.game_started = started;
        MenuController.onPause = paused;
        var line = DebugOptions.VersionLine();
        if (start.Length == 0) Assert.Equal("", line);
        else Assert.Equal(start + DebugOptions.Version, line);
        // onPause is static and would otherwise carry over into the next test.
        MenuController.onPause = false;
    }

    [Fact]
    public void The_ghost_floats_the_hero_a_step_per_press_and_sets_her_down_only_on_a_free_cell()
    {
        var grid = Room();
        grid.Master.game_started = true;
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        var ghost = new SceneObject("Ghost").AddComponent<DebugYornaGhost>();
        Frame();
        var hero = grid.Hero!;

        // Turning into a ghost takes one movement blocker, switches off her collider and halves
        // her opacity; setting her down has to undo these three.
        Chord(Key.G);
        Assert.True(ghost.ghost_on);
        Assert.Equal(1, grid.Line.movement_block_count);
        Assert.False(hero.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(0.5f, hero.rendererContenido!.Color.A);

        // Held for four frames she goes from (0, 0) to (1, 0), and the separate tap takes her to
        // (2, 0), the box's cell.
        Keys.SetKey(Key.RightArrow, true);
        Frames(4); // held: one step only
        Keys.SetKey(Key.RightArrow, false);
        Frames(2);
        Tap(Key.RightArrow);
        Assert.Equal(new Vector3(2, 0, 0), hero.Transform.Position);
        Assert.Same(grid[2, 0], ghost.temp_s);

        Chord(Key.G); // over the box: she stays a ghost
        Assert.True(ghost.ghost_on);
        Assert.Equal(1, grid.Line.movement_block_count);

        // Down leads to (2, -1), a free cell, where the same chord now sets her down.
        Tap(Key.DownArrow);
        Chord(Key.G);
        Assert.False(ghost.ghost_on);
        Assert.Same(grid[2, -1], hero.mySlot);
        Assert.Same(hero, grid[2, -1].myContenido);
        // Her old cell must be emptied as well, or the grid would have her in two places.
        Assert.Null(grid[0, 0].myContenido);
        Assert.Equal(0, grid.Line.movement_block_count);
        Assert.True(hero.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(1f, hero.rendererContenido.Color.A);
    }

    [Fact]
    public void Outside_trailer_builds_the_ghost_and_the_prompt_switch_do_nothing()
    {
        var grid = Room(Full);
        grid.Master.game_started = true;
        var ghost = new SceneObject("Ghost").AddComponent<DebugYornaGhost>();
        new SceneObject("Options").AddComponent<DebugOptions>();
        Frame();
        Chord(Key.G);
        Chord(Key.P);
        Assert.False(ghost.ghost_on);
        Assert.False(DebugOptions.hide_prompts);
        Assert.Equal(0, grid.Line.movement_block_count);

        // The same component answers once the build type changes, so the permission is checked at
        // the time of the press. The second chord also puts the static hide_prompts back to false.
        grid.Master.current_build_type = Trailer;
        Chord(Key.P);
        Assert.True(DebugOptions.hide_prompts);
        Chord(Key.P);
        Assert.False(DebugOptions.hide_prompts);
    }

    [Fact]
    public void The_watcher_logs_switches_renames_and_new_parents_only_where_the_tools_are_allowed()
    {
        var grid = Room(Full);
        var watched = new SceneObject("Lamp");
        watched.AddComponent<DebugComponent>();
        var holder = new SceneObject("Holder");
        Frame();
        // Off and on again within one frame: a check made once per frame would see no change, so
        // these two are reported as they happen.
        watched.SetActive(false);
        watched.SetActive(true);
        watched.Name = "Lantern";
        Frame();
        Assert.DoesNotContain(LogSink.Messages(), m => m.Contains("Lamp", StringComparison.Ordinal) || m.Contains("Lantern", StringComparison.Ordinal));

        grid.Master.current_build_type = Trailer;
        Frame(); // the rename while quiet is taken as it stands now
        LogSink.Clear();
        watched.SetActive(false);
        watched.SetActive(true);
        watched.Name = "Torch";
        watched.Transform.SetParent(holder.Transform, true);
        Frame();
        // The order shows two mechanisms. The switches are logged at once under the name of that
        // moment, while rename and new parent are found in the next frame: the rename is reported
        // under the remembered name Lantern, the parent under the new one. The filter drops log
        // lines about other objects.
        Assert.Equal(new[] { "Lantern disabled!", "Lantern enabled!", "NAME CHANGED for Lantern", "PARENT CHANGED for Torch", "from none to Holder" },
            LogSink.Messages().Where(m => m.Contains("Lantern", StringComparison.Ordinal) || m.Contains("Torch", StringComparison.Ordinal) || m.StartsWith("from ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Rounding is done in quarters with halves going to even: 0.375 is 1.5 quarters and becomes 2,
    /// giving 0.5, while -1.125 is -4.5 quarters and becomes -4, giving -1.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.375f, 0.5f)]   // a tie goes to the even quarter
    [InlineData(0.125f, 0f)]
    [InlineData(-1.125f, -1f)]
    [InlineData(-0.625f, -0.5f)]
    [InlineData(2.9f, 3f)]
    public void SnapPos_rounds_x_and_y_to_quarters_and_keeps_z(float v, float snapped)
    {
        var o = new SceneObject("Snapped");
        o.Transform.Position = new Vector3(v, v + 1f, 0.7f);
        ZoneUpdater.SnapPos(o.Transform);
        Assert.Equal(new Vector3(snapped, ZoneUpdater.Snap(v + 1f), 0.7f), o.Transform.Position);
        // Adding 1 adds four quarters, an even number, so a tie still goes the same way and the
        // result moves by exactly 1.
        Assert.Equal(snapped + 1f, ZoneUpdater.Snap(v + 1f));
    }

    [Fact]
    public void Slot_links_name_the_neighbours_and_overlapping_cells_are_reported()
    {
        var grid = Room();
        var zones = new SceneObject("Zones").AddComponent<ZoneUpdater>();
        zones.UpdateSlotLinks();
        Assert.Same(grid[1, 0], grid[0, 0].manual_link.right);
        Assert.Same(grid[0, -1], grid[0, 0].manual_link.down);
        // (0, 0) is in the top row, so there is no neighbour above and the link stays null.
        Assert.Null(grid[0, 0].manual_link.up);
        Assert.Equal(0, zones.CheckOverlappingSlots());

        // a second cell dropped on (1, -1)
        var extra = new SceneObject("extra cell") { Layer = 13 };
        extra.Transform.Position = new Vector3(1, -1, 0);
        extra.AddComponent<BoxCollider>().Size = new Vector2(0.25f, 0.25f);
        extra.AddComponent<Tavorine.Grid.Slot>();
        Frame();
        // Both cells of the overlapping pair are counted, so one extra cell gives 2.
        Assert.Equal(2, zones.CheckOverlappingSlots());
    }

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 30)]
    [InlineData(2, 15)]
    [InlineData(3, 0)]
    public void The_frame_cap_choices(int choice, int cap) => Assert.Equal(cap, FPSDisplay.TargetFor(choice));

    /// <summary>
    /// The rate is 1 / delta, rounded: 1 / 59.6 gives 59.6 and so 60. A delta of zero has no rate,
    /// as the division would give infinity, and is shown as 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60)]
    [InlineData(1f / 59.6f, 60)]
    [InlineData(1f / 58.4f, 58)]
    [InlineData(2f, 0)] // 0.5 exactly: halves go to even
    [InlineData(0f, 0)]
    public void The_counter_rounds_the_smoothed_rate(float delta, int fps) => Assert.Equal(fps, FPSDisplay.Fps(delta));

    [Fact]
    public void The_counter_toggles_with_shift_f_only_where_the_tools_are_allowed()
    {
        var grid = Room(Full);
        var label = new SceneObject("FPS");
        var text = label.AddComponent<Engine.UI.UIText>();
        label.SetActive(false);
        var fps = new SceneObject("Counter").AddComponent<FPSDisplay>();
        fps.label = text;
        Frame();
        Chord(Key.F);
        Assert.False(fps.show);
        Assert.False(label.ActiveSelf);

        grid.Master.current_build_type = Trailer;
        Chord(Key.F);
        Assert.True(fps.show);
        Assert.True(label.ActiveSelf);
        Assert.EndsWith(" FPS", text.Text);
    }

    // the data folder of this test alone
    private sealed class FolderPlatform : DefaultPlatformManager, IPlatformManager
    {
        private readonly string _dir;
        public FolderPlatform(string dir) { _dir = dir; }
        /// <summary>
        /// Listing IPlatformManager again on the class lets this explicit version take over from
        /// the inherited one. It applies to calls made through the interface.
        /// </summary>
        string IPlatformManager.GetPlatformDataPath() => _dir;
    }

    /// <summary>
    /// Points the static platformManager at a uniquely named folder and returns its path. The
    /// folder is not created here, which is why the callers check that it exists before deleting
    /// it.
    /// </summary>
    private string PictureFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tavorine-rt-" + Guid.NewGuid().ToString("N"));
        GameMasterManager.platformManager = new FolderPlatform(dir);
        return dir;
    }

    private static readonly byte[] Png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3 };

    [Theory]
    [InlineData("../escape")]
    [InlineData("sub/dir")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    public void A_picture_name_that_is_not_a_plain_file_name_reads_and_writes_nothing(string name)
    {
        Room();
        var dir = PictureFolder();
        try
        {
            var rt = new SceneObject("Picture").AddComponent<SaveLoadRT>();
            rt.asset_name = name;
            rt.rt = Png;
            // A refused name gives no path at all, and saving then logs an error and stops.
            Assert.Null(rt.AssetPath());
            rt.SaveRTToFile();
            Assert.True(LogSink.Contains("is not a plain file name", LogLevel.Error));
            // From inside the picture folder "../escape" would lead one level up, to exactly this
            // file.
            Assert.False(File.Exists(Path.Combine(dir, "escape.png")));
            Assert.Empty(Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_picture_saves_under_the_data_folder_and_loads_back_on_L_only_where_the_tools_are_allowed()
    {
        var grid = Room();
        var dir = PictureFolder();
        try
        {
            var rt = new SceneObject("Picture").AddComponent<SaveLoadRT>();
            rt.asset_name = "still_backdrop";
            rt.rt = Png;
            rt.SaveRTToFile();
            var file = Path.Combine(dir, SaveLoadRT.FolderName, "still_backdrop.png");
            Assert.Equal(Png, File.ReadAllBytes(file));

            // Cleared first, so the bytes compared after pressing L must have come from the file.
            rt.rt = null;
            Tap(Key.L);
            Assert.Equal(Png, rt.rt);
            Assert.True(LogSink.Contains("trying to load still_backdrop from: " + file));

            File.WriteAllBytes(file, new byte[] { 1, 2, 3 }); // no PNG: left alone
            Assert.Null(rt.LoadRTFromFile());

            grid.Master.current_build_type = Full;
            rt.rt = null;
            // The valid picture is put back, so that the null below is due to the build type and
            // not to the damaged file.
            File.WriteAllBytes(file, Png);
            Tap(Key.L);
            Assert.Null(rt.rt); // a player's build never reads it
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, true); }
    }
}
