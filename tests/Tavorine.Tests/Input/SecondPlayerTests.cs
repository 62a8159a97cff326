/*
 * Covers the second player's cursor: joining on a free pad, moving within the camera view,
 * bouncing content, and going away when a pad is lost or the cursor is not wanted. The constructor
 * builds a grid, a camera with a known view, the facade and two pads, and gives the first pad to
 * the main player so that a joiner gets the second. Join then makes a cursor from a template, and
 * tests push sticks or move the cursor directly and step frames. Expected positions follow from
 * the hero's cell, the speed of 6 and the view's edges.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Input;

public class SecondPlayerTests : InputTest
{
    private readonly TestGrid _grid;
    private readonly Camera _camera;
    private readonly MyPlayerInput _facade;
    private readonly Gamepad _pad0;
    private readonly Gamepad _pad1;
    private readonly PlayerInputManager _manager;

    public SecondPlayerTests()
    {
        // Columns count up in x and rows down in y from (0, 0), so the hero stands at (2, -1) and
        // the box at (4, -1).
        _grid = TestGrid.Build(
            ".......",
            "..H.B..",
            ".......");
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(3, -1, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 4f;
        _camera.AspectOverride = 1.5f; // the view is x -3..9, y -5..3
        (_facade, _) = MakeFacade();
        _pad0 = Script.AddGamepad("Pad A");
        _pad1 = Script.AddGamepad("Pad B");
        // Presses a button on the first pad in the list, Pad A, so the facade's player holds it
        // before anyone joins. Without this the cursor would have no reason to end up on Pad B.
        PadInUse();
        _manager = new SceneObject("Players").AddComponent<PlayerInputManager>();
        _manager.PlayerTemplate = CursorTemplate();
    }

    /// <summary>The cursor as a settings page joins it: its own player input first, then the control, then the look.</summary>
    private static SceneObject CursorTemplate()
    {
        // Kept in the template scene, apart from the live objects; JoinPlayer makes the cursor
        // from it.
        var root = new SceneObject("Second Player", SceneSystem.Current.TemplateScene);
        root.AddComponent<PlayerInput>().AssetFile = "input/default.json";
        root.AddComponent<SecondPlayerControl>().speed = 6f;
        new SceneObject("Look", SceneSystem.Current.TemplateScene).Transform.SetParent(root.Transform, keepWorld: false);
        return root;
    }

    private SecondPlayerControl Join()
    {
        // Must follow the pad setup in the constructor, since joining pairs the new player with a
        // pad that is still free.
        var player = _manager.JoinPlayer();
        Assert.NotNull(player);
        return player!.GetComponent<SecondPlayerControl>()!;
    }

    private GameplayOther SettingsPage()
    {
        var obj = new SceneObject("Gameplay Other");
        var page = obj.AddComponent<GameplayOther>();
        page.confirm_popup = new SceneObject("Error");
        page.confirm_popup.SetActive(false);
        // The puff is a template as well, which is why the search for the spawned one has to leave
        // out the template scene.
        page.particles_disconnect = new SceneObject("Disconnect Puff", SceneSystem.Current.TemplateScene);
        obj.SetActive(false); // found even while the page is not shown
        return page;
    }

    [Fact]
    public void A_joined_cursor_starts_above_the_hero_on_its_own_pad_and_moves_only_with_that_pad()
    {
        var cursor = Join();
        Assert.Same(cursor, SecondPlayerControl.instance);
        Assert.Equal("Gamepad", cursor.playerInput!.CurrentControlScheme);
        Assert.Equal(new InputDevice[] { _pad1 }, cursor.playerInput.Devices);
        var hero = _grid.Hero!.Transform.Position;
        var start = cursor.Transform.Position;
        Assert.Equal(hero.Y + 2f, start.Y, 4);
        // The x is only known within three units of the hero, -1 to 5 here, so later checks
        // measure from start and not from a fixed place.
        Assert.InRange(start.X, hero.X - 3f, hero.X + 3f);

        // 30 frames are half a second, and at speed 6 that is 3 units. Even from x = 5 the cursor
        // stops at 8, short of the view's edge at 9, so clamping cannot spoil the distance.
        Script.MoveStick(_pad1, GamepadStick.Left, new Vector2(1, 0), frames: 30);
        Frames(30);
        Assert.Equal(new Vector2(1, 0), cursor.direction);
        Assert.Equal(Vector2.Zero, _facade.direction); // the main player does not read the second pad
        Assert.Equal(start.X + 3f, cursor.Transform.Position.X, 2);
        // Upright is 0 and facing right is -90; the turn is gradual, so after half a second it may
        // still be a little short.
        Assert.InRange(cursor.last_angle, -90f, -80f); // turned toward the right
        Assert.Equal(cursor.last_angle, cursor.Transform.Rotation, 3);

        // The second pad's stick is back at rest by now, so any further movement would have to
        // come from the first pad.
        Script.MoveStick(_pad0, GamepadStick.Left, new Vector2(0, 1), frames: 10);
        Frames(10);
        Assert.Equal(start.X + 3f, cursor.Transform.Position.X, 2);
        Assert.Equal(new Vector2(0, 1), _facade.direction);
        Assert.InRange(cursor.last_angle, -80f, 0f); // settling back upright
    }

    [Fact]
    public void The_cursor_never_leaves_the_camera_view_and_slides_along_an_edge()
    {
        var cursor = Join();
        cursor.Transform.Position = new Vector3(-2, 0, 0);
        // No frame count is given, so the stick stays pushed for the whole loop. Each axis moves
        // about 4.24 units a second: the left edge is one unit away and reached after about 0.24
        // s, the bottom five away after about 1.18 s, both within the loop's 1.5 s.
        Script.MoveStick(_pad1, GamepadStick.Left, Vector2.Normalize(new Vector2(-1, -1)));
        for (int i = 0; i < 90; i++)
        {
            Frame();
            var vp = _camera.WorldToViewportPoint(cursor.Transform.Position);
            Assert.InRange(vp.X, 0f, 1f);
            Assert.InRange(vp.Y, 0f, 1f);
        }
        // pinned in the bottom-left corner after sliding down the left edge
        Assert.Equal(-3f, cursor.Transform.Position.X, 3);
        // Reaching the bottom shows that being stopped on x does not stop the movement on y.
        Assert.Equal(-5f, cursor.Transform.Position.Y, 3);
    }

    [Fact]
    public void Its_button_bounces_the_cursor_and_the_content_under_it_and_an_empty_cell_is_fine()
    {
        var cursor = Join();
        var box = _grid.Content(4, -1);
        cursor.Transform.Position = box.Transform.Position;
        Script.Press(_pad1, GamepadButton.South);
        Frame();
        Assert.True(cursor.action_a_down);
        Assert.True(Tweens.IsTweening(cursor.Transform));
        // The content bounces through its first child, not its own transform.
        Assert.True(Tweens.IsTweening(box.Transform.GetChild(0)));

        Frames(40);
        // The bounce has to end on the exact starting scale, or repeated presses would slowly
        // change the cursor's size.
        Assert.Equal(Vector3.One, cursor.Transform.LocalScale);

        // off the grid and over an empty cell there is nothing to bounce
        foreach (var spot in new[] { new Vector3(5, -2, 0), new Vector3(8, 2, 0) })
        {
            // (5, -2) is an empty cell inside the grid and (8, 2) lies outside it, though still in
            // the camera's view.
            cursor.Transform.Position = spot;
            Script.Press(_pad1, GamepadButton.South);
            Frames(2);
        }
        // A failed lookup could pass unnoticed in play, so the log is searched for warnings and
        // errors.
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_cursor_that_is_not_on_a_gamepad_shows_the_settings_error_and_is_switched_off()
    {
        var page = SettingsPage();
        var obj = new SceneObject("Keyboard Buddy");
        // Kept inactive while it is set up, so that the asset and the Touch scheme are in place
        // when the components start on activation.
        obj.SetActive(false);
        var pi = obj.AddComponent<PlayerInput>();
        pi.AssetFile = "input/default.json";
        pi.DefaultScheme = "Touch";
        obj.AddComponent<SecondPlayerControl>();
        obj.SetActive(true);

        Assert.True(page.confirm_popup!.ActiveSelf);
        // The cursor is already gone here, before any frame; the static instance is checked one
        // frame later.
        Assert.False(obj.IsAlive());
        Frame();
        Assert.Null(SecondPlayerControl.instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_either_players_pad_removes_the_cursor_with_a_puff_where_it_was(bool secondPad)
    {
        var page = SettingsPage();
        var cursor = Join();
        cursor.Transform.Position = new Vector3(1, 1, 0);
        // Either pad will do: the cursor needs its own and also goes when the main player's is
        // lost.
        Script.Disconnect(secondPad ? _pad1 : _pad0);
        Frame();

        Assert.False(cursor.IsAlive());
        // Single fails on none as well as on two, so exactly one puff must appear. The name is
        // matched by its start, and the template itself is left out by its scene.
        var puff = Host.AllObjects(includeInactive: true).Single(o => o.Name.StartsWith("Disconnect Puff") && o.Scene != SceneSystem.Current.TemplateScene).Transform;
        Assert.Equal(new Vector3(1, 1, 0), puff.Position);
        Assert.True(page.IsAlive());
    }

    [Fact]
    public void A_second_cursor_removes_itself_and_a_new_area_brings_the_cursor_back_above_the_hero()
    {
        var cursor = Join();
        // Made directly from the template and not through the manager, so the duplicate has to
        // find the existing instance and remove itself while being created.
        var second = SceneObject.Instantiate(_manager.PlayerTemplate!);
        Assert.False(second.IsAlive());
        Assert.Same(cursor, SecondPlayerControl.instance);

        // Both coordinates are off the expected spot, which is y = 1 and x from -1 to 5, so the
        // checks pass only if showing the area moves the cursor.
        cursor.Transform.Position = new Vector3(8, 2, 0);
        var other = new TestGrid().AddArea("Other", new[] { "..." }, new Vector3(20, 0, 0));
        other.Activate();
        other.Area.ShowArea();
        // The hero is still the one on the first grid, so the cursor returns to the hero and not
        // to the new area at x = 20.
        var hero = _grid.Hero!.Transform.Position;
        Assert.Equal(hero.Y + 2f, cursor.Transform.Position.Y, 4);
        Assert.InRange(cursor.Transform.Position.X, hero.X - 3f, hero.X + 3f);
    }
}
