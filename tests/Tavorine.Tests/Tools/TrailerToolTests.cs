/*
 * Exercises two tools for trailer capture on a small room: TrailerCam, which is worked by keys,
 * and TrailerEdit, which carries contents between cells by clicks. Input is written into the raw
 * keyboard and mouse state and is only noticed when a frame runs, so each press needs a frame
 * before its effect is checked. One editor test calls Click directly to check the grid rules, and
 * another goes through the mouse, Shift and camera. Both tools are also shown to stay idle outside
 * trailer builds.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Tools;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Tools;

public class TrailerToolTests : GridTest
{
    /// <summary>
    /// Raw state persists: a key set down stays down over the following frames until it is set up
    /// again.
    /// </summary>
    private static KeyboardState Keys => InputSystem.Current.Keyboard.Raw;

    private static TestGrid Room(GameMasterManager.build_type build = GameMasterManager.build_type.trailer)
    {
        // H hero, B a box, P a pillar; one empty cell at the right end
        var grid = TestGrid.Build(
            "HB.P.",
            ".....");
        grid.Master.current_build_type = build;
        grid.Master.game_started = true;
        return grid;
    }

    private (TrailerCam Cam, VirtualCamera Virtual, SceneObject Still) Capture()
    {
        var o = new SceneObject("Trailer Cam");
        var cam = new SceneObject("Capture Camera");
        cam.Transform.SetParent(o.Transform, false);
        var v = cam.AddComponent<VirtualCamera>();
        // This size is the starting point of the zoom arithmetic and also sets the depth of the
        // still.
        v.OrthographicSize = 20f;
        cam.SetActive(false);
        var still = new SceneObject("Still");
        still.SetActive(false);
        var tc = o.AddComponent<TrailerCam>();
        tc.cam = cam;
        tc.still = still;
        Frame();
        return (tc, v, still);
    }

    /// <summary>
    /// Runs one frame with the key down and one with it up. Without the second, a following Tap of
    /// the same key would look like one long hold and not a new press.
    /// </summary>
    private void Tap(Key key)
    {
        Keys.SetKey(key, true);
        Frame();
        Keys.SetKey(key, false);
        Frame();
    }

    [Fact]
    public void Tab_switches_the_capture_camera_onto_the_hero_and_the_keys_zoom_it_with_1_winning_over_2()
    {
        var grid = Room();
        var (tc, v, _) = Capture();
        Tap(Key.Tab);
        Assert.True(tc.cam_mode_on);
        Assert.True(tc.cam!.ActiveSelf);
        Assert.Same(grid.Hero!.Transform, v.Follow);

        Keys.SetKey(Key.Digit1, true);
        Keys.SetKey(Key.Digit2, true);
        Frame();
        // One frame covers a sixtieth of the remaining distance: 20 + (5 - 20) / 60 = 19.75. Had
        // key 2 counted as well, the result would be larger.
        Assert.Equal(20f + (5f - 20f) / 60f, v.OrthographicSize, 4); // both held: toward 5 only
        Keys.SetKey(Key.Digit1, false);
        float d = v.OrthographicSize;
        Frame();
        // With only key 2 held the target is 50, so the size goes from 19.75 to about 20.254.
        Assert.Equal(d + (50f - d) / 60f, v.OrthographicSize, 4);
        Keys.SetKey(Key.Digit2, false);

        Tap(Key.Tab);
        Assert.False(tc.cam_mode_on);
        Assert.False(tc.cam.ActiveSelf);
        // Read again because the tap ran frames of its own after the last reading.
        d = v.OrthographicSize;
        Keys.SetKey(Key.Digit1, true);
        Frame();
        Assert.Equal(d, v.OrthographicSize); // no zoom while the mode is off
    }

    [Fact]
    public void Key_3_drops_the_still_at_the_hero_in_front_of_the_camera_distance_and_key_4_hides_it_while_held()
    {
        var grid = Room();
        var (tc, v, still) = Capture();
        // The capture mode was never switched on, so the still works independently of it. The
        // camera keeps its size of 20, which puts the still at z = -20.
        Tap(Key.Digit3);
        Assert.True(tc.still_on);
        Assert.True(still.ActiveSelf);
        Assert.Equal(grid.Hero!.Transform.Position.X, still.Transform.Position.X);
        Assert.Equal(-v.OrthographicSize, still.Transform.Position.Z);

        Keys.SetKey(Key.Digit4, true);
        Frames(2);
        Assert.False(still.ActiveSelf);
        Keys.SetKey(Key.Digit4, false);
        Frame();
        // Key 4 hides the still without ending it: once the key is released it is shown again, and
        // only a second press of 3 turns it off.
        Assert.True(still.ActiveSelf);

        Tap(Key.Digit3);
        Assert.False(tc.still_on);
        Assert.False(still.ActiveSelf);
    }

    [Theory]
    [InlineData(GameMasterManager.build_type.full_game)]
    [InlineData(GameMasterManager.build_type.demo)]
    public void Outside_trailer_builds_the_capture_keys_do_nothing(GameMasterManager.build_type build)
    {
        // Only the build type differs from the tests above, so the same keys staying without
        // effect comes down to that.
        Room(build);
        var (tc, _, still) = Capture();
        Tap(Key.Tab);
        Tap(Key.Digit3);
        Assert.False(tc.cam_mode_on);
        Assert.False(tc.cam!.ActiveSelf);
        Assert.False(still.ActiveSelf);
    }

    private static TrailerEdit Editor()
    {
        var o = new SceneObject("Trailer Edit");
        return o.AddComponent<TrailerEdit>();
    }

    /// <summary>
    /// A carried content has its collider off, so this tells whether it is held or has landed.
    /// </summary>
    private static bool ColliderOn(Contenido c) => c.GetComponent<BoxCollider>()!.Enabled;

    [Fact]
    public void The_editor_picks_up_swaps_with_an_occupant_and_drops_on_a_free_cell_holding_the_grid_meanwhile()
    {
        var grid = Room();
        var edit = Editor();
        Frame();
        var box = grid.Content(1, 0);
        var pillar = grid.Content(3, 0);

        edit.Click(grid[1, 0]); // Left Shift and a click on the box
        Assert.Same(box, edit.current);
        // The cell is emptied on pick-up, so a carried content belongs to no cell until it is
        // dropped.
        Assert.Null(grid[1, 0].myContenido);
        Assert.False(ColliderOn(box));
        Assert.Equal(1, grid.Line.movement_block_count);

        edit.Click(null); // empty space: still held
        Assert.Same(box, edit.current);

        edit.Click(grid[3, 0]); // onto the pillar: the box lands, the pillar is picked up in the same click
        Assert.Same(box, grid[3, 0].myContenido);
        Assert.Same(grid[3, 0], box.mySlot);
        Assert.True(ColliderOn(box));
        Assert.Same(pillar, edit.current);
        Assert.False(ColliderOn(pillar));
        // Swapping keeps the one blocker taken at the first pick-up. A second one here would leave
        // the grid blocked after the final drop.
        Assert.Equal(1, grid.Line.movement_block_count);

        edit.Click(grid[4, 0]); // a free cell: dropped, the grid takes moves again
        Assert.Null(edit.current);
        Assert.Same(pillar, grid[4, 0].myContenido);
        Assert.True(ColliderOn(pillar));
        Assert.Equal(0, grid.Line.movement_block_count);
        // Cell and content must point at each other after the swaps. Cells without a living
        // content pass by the first half of the condition.
        Assert.All(grid.Cells, c => Assert.True(!c.myContenido.IsAlive() || c.myContenido!.mySlot == c));
    }

    [Fact]
    public void A_shift_click_under_the_mouse_picks_up_and_the_held_content_follows_the_mouse_only_in_trailer_builds()
    {
        var grid = Room();
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = new Vector3(2, 0, -10);
        var camera = camObj.AddComponent<Camera>();
        var edit = Editor();
        edit.mainCamera = camera;
        Frame();
        var mouse = InputSystem.Current.Mouse.Raw;
        // Turns the box's world position into screen coordinates, so the click lands on it
        // wherever the camera stands.
        var over = camera.WorldToScreenPoint(new Vector3(1, 0, 0));

        mouse.Position = new Vector2(over.X, over.Y);
        mouse.SetButton(MouseButton.Left, true);
        Frame();
        mouse.SetButton(MouseButton.Left, false);
        Frame();
        Assert.Null(edit.current); // no Shift: nothing is picked up

        grid.Master.current_build_type = GameMasterManager.build_type.full_game;
        // Shift stays down through both of the next clicks, so the build type is the only thing
        // that changes between the ignored one and the one that works.
        Keys.SetKey(Key.LeftShift, true);
        mouse.SetButton(MouseButton.Left, true);
        Frame();
        mouse.SetButton(MouseButton.Left, false);
        Frame();
        Assert.Null(edit.current); // a full game has no editor

        grid.Master.current_build_type = GameMasterManager.build_type.trailer;
        mouse.SetButton(MouseButton.Left, true);
        Frame();
        mouse.SetButton(MouseButton.Left, false);
        Keys.SetKey(Key.LeftShift, false);
        Assert.Same(grid.Content(1, 0), edit.current);

        // The point lies between cells on purpose: a content that snapped to the grid would sit at
        // (2, -1) and not at (2.4, -0.6). Shift is already up, so following the mouse does not
        // depend on it.
        var to = camera.WorldToScreenPoint(new Vector3(2.4f, -0.6f, 0));
        mouse.Position = new Vector2(to.X, to.Y);
        Frames(2);
        Assert.Equal(2.4f, edit.current!.Transform.Position.X, 3);
        Assert.Equal(-0.6f, edit.current.Transform.Position.Y, 3);
    }
}
