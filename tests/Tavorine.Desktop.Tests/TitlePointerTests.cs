using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tavorine;
using Tavorine.Shell.Menus;
using EngineRect = Engine.Rendering.Rect;

namespace Tavorine.Desktop.Tests;

/// <summary>
/// The title menu of the main scene under the pointer as the window reports it (top left, y down), through the
/// desktop mapping: the entry under the pointer is the one drawn there, before and after the window resizes.
/// </summary>
public class TitlePointerTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly InputSystem _input;
    private readonly PointerFeed _feed = new();
    private Vector2 _window = new(1280, 720);
    private Vector2 _render = new(1280, 720);
    private Vector2 _at;
    private bool _button;

    public TitlePointerTests()
    {
        GameTypes.Register();
        _host = new EngineHost();
        Screen.ResetToDefaults();
        _input = _host.GetSystem<InputSystem>();
        // what DesktopInput does each frame, with the window's values played by the test
        _input.BeforeSample += () =>
        {
            _feed.Feed(_input.Mouse.Raw, _at, _window, _render, onScreen: true);
            _input.Mouse.Raw.SetButton(MouseButton.Left, _button);
        };
    }

    public void Dispose()
    {
        _host.Dispose();
        Screen.ResetToDefaults();
    }

    private void Frame() => _host.Step(1f / 60f);

    /// <summary>The window changes size: the drawable size reaches the screen before the frame, as on the desktop.</summary>
    private void Resize(Vector2 window, Vector2 render)
    {
        _window = window;
        _render = render;
        Screen.ReportSize((int)render.X, (int)render.Y);
    }

    /// <summary>A point of a drawn rectangle (drawable pixels, top left) as the window reports it.</summary>
    private Vector2 WindowPoint(EngineRect drawn, Vector2 fraction) => new(
        (drawn.X + drawn.Width * fraction.X) * _window.X / _render.X,
        (drawn.Y + drawn.Height * fraction.Y) * _window.Y / _render.Y);

    private static EngineRect Drawn(SceneObject obj)
    {
        var list = new List<UIDrawCommand>();
        UIRenderer.Collect(list);
        return list.First(c => c.Source.SceneObject == obj && c.Kind == UIDrawKind.Rectangle).Rect;
    }

    private void MoveTo(Vector2 windowPoint)
    {
        _at = windowPoint;
        Frame();
    }

    private void Click()
    {
        _button = true;
        Frame();
        _button = false;
        Frames(3);
    }

    private void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    [Fact]
    public void The_title_menus_entries_answer_the_pointer_where_they_are_drawn_before_and_after_a_resize()
    {
        var sheet = SpriteSheet.LoadDirectory(Path.Combine(TestPaths.Content, "sprites"));
        sheet.Register();
        ContentRoot.Path = TestPaths.Content;
        try
        {
            SceneFlow.LoadSingle("scenes/main.json");
            Assert.True(_host.StepUntil(() => MenuController.instance is { } m && m.current == m.main_menu && m.current!.ActiveInHierarchy, 600));
            var menus = MenuController.instance!;
            Frames(60); // the page has faded in
            SceneObject Entry(string path) => menus.SceneObject.Transform.Find(path)!.SceneObject;

            foreach (var size in new[] { new Vector2(1280, 720), new Vector2(960, 900) })
            {
                Resize(size, size);
                Frames(3);
                foreach (var name in new[] { "Quit", "Play", "Settings" })
                {
                    var entry = Entry("Title Page/Panel/" + name);
                    MoveTo(WindowPoint(Drawn(entry), new(0.5f, 0.5f)));
                    Assert.Equal(name, UISystem.Current.SelectedObject?.Name);
                    Assert.Equal(UISelectionState.Selected, entry.GetComponent<UIButton>()!.State);
                }
                Click();
                Assert.Same(menus.settings_menu, menus.current);

                var back = Entry("Settings Page/Panel/Back");
                MoveTo(WindowPoint(Drawn(back), new(0.5f, 0.5f)));
                Assert.Equal("Back", UISystem.Current.SelectedObject?.Name);
                Click();
                Assert.Same(menus.main_menu, menus.current);
                Frames(30);
            }
        }
        finally { ContentRoot.UseDefault(); }
    }
}
