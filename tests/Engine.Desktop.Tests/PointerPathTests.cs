using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using EngineRect = Engine.Rendering.Rect;

namespace Engine.Desktop.Tests;

/// <summary>
/// The pointer as the window reports it (logical pixels from the top left, y down) through the desktop mapping
/// into the interface: the entry under it is the one drawn there, in every corner and after the window resizes.
/// </summary>
public class PointerPathTests : IDisposable
{
    private readonly EngineHost _host;
    private readonly InputSystem _input;
    private readonly PointerFeed _feed = new();
    private Vector2 _window = new(1280, 720);
    private Vector2 _render = new(1280, 720);
    private Vector2 _at;
    private bool _button;

    public PointerPathTests()
    {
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

    private static UIButton Corner(UICanvas canvas, string name, Vector2 corner)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(canvas.Transform, false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = corner;
        rect.SizeDelta = new Vector2(120, 60);
        obj.AddComponent<UIImage>();
        return obj.AddComponent<UIButton>();
    }

    public static TheoryData<float, float, float, float> Windows => new()
    {
        { 1280, 720, 1280, 720 },
        { 1000, 800, 1000, 800 },   // resized, another shape
        { 640, 360, 1280, 720 },    // a high-DPI display: the drawable is twice the window
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_pointer_selects_the_button_drawn_under_it_in_each_corner(float ww, float wh, float rw, float rh)
    {
        var canvas = new SceneObject("Canvas").AddComponent<UICanvas>();
        var scaler = canvas.SceneObject.AddComponent<UIScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        var corners = new[]
        {
            (Corner(canvas, "TopLeft", new(0, 1)), new Vector2(0.1f, 0.1f)),
            (Corner(canvas, "TopRight", new(1, 1)), new Vector2(0.9f, 0.1f)),
            (Corner(canvas, "BottomLeft", new(0, 0)), new Vector2(0.1f, 0.9f)),
            (Corner(canvas, "BottomRight", new(1, 0)), new Vector2(0.9f, 0.9f)),
        };
        Frame();
        // the window opens at 1280 x 720 and is then resized under a still pointer: nothing is selected by that
        Resize(new(ww, wh), new(rw, rh));
        Frames(2);
        Assert.Null(UISystem.Current.Selected);

        foreach (var (button, inside) in corners)
        {
            var drawn = Drawn(button.SceneObject);
            var window = WindowPoint(drawn, inside);
            // the drawn box sits in the corner of the window it is named after
            Assert.Equal(inside.X < 0.5f, window.X < ww / 2);
            Assert.Equal(inside.Y < 0.5f, window.Y < wh / 2);
            MoveTo(window);
            Assert.Equal(button.SceneObject.Name, UISystem.Current.SelectedObject?.Name);
            Assert.Same(button.SceneObject, UISystem.Current.Hovered);
            // the corners left behind lose their tint
            Assert.All(corners.Where(c => c.Item1 != button), c => Assert.Equal(UISelectionState.Normal, c.Item1.State));
        }
        MoveTo(new Vector2(ww / 2, wh / 2)); // over nothing
        Assert.Null(UISystem.Current.Hovered);
        Assert.All(corners, c => Assert.False(c.Item1.IsHovered));
    }
}
