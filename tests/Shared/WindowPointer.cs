using System.Numerics;
using Engine.Core;
using Engine.Desktop;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using EngineRect = Engine.Rendering.Rect;

namespace Engine.Desktop.Testing;

/// <summary>
/// A host whose mouse is fed each frame the way the desktop window feeds it (logical window pixels from the top
/// left, through <see cref="PointerFeed"/>), with the window's size and the pointer played by the test.
/// </summary>
internal sealed class WindowPointer : IDisposable
{
    private readonly PointerFeed _feed = new();
    private Vector2 _window = new(1280, 720);
    private Vector2 _render = new(1280, 720);
    private Vector2 _at;
    private bool _button;

    public EngineHost Host { get; }

    public WindowPointer()
    {
        Host = new EngineHost();
        Screen.ResetToDefaults();
        var input = Host.GetSystem<InputSystem>();
        // what DesktopInput does each frame
        input.BeforeSample += () =>
        {
            _feed.Feed(input.Mouse.Raw, _at, _window, _render, onScreen: true);
            input.Mouse.Raw.SetButton(MouseButton.Left, _button);
        };
    }

    public void Dispose()
    {
        Host.Dispose();
        Screen.ResetToDefaults();
    }

    public void Frame() => Host.Step(1f / 60f);

    public void Frames(int n) { for (int i = 0; i < n; i++) Frame(); }

    /// <summary>The window changes size: the drawable size reaches the screen before the frame, as on the desktop.</summary>
    public void Resize(Vector2 window, Vector2 render)
    {
        _window = window;
        _render = render;
        Screen.ReportSize((int)render.X, (int)render.Y);
    }

    /// <summary>A point of a drawn rectangle (drawable pixels, top left) as the window reports it.</summary>
    public Vector2 WindowPoint(EngineRect drawn, Vector2 fraction) => new(
        (drawn.X + drawn.Width * fraction.X) * _window.X / _render.X,
        (drawn.Y + drawn.Height * fraction.Y) * _window.Y / _render.Y);

    public static EngineRect Drawn(SceneObject obj)
    {
        var list = new List<UIDrawCommand>();
        UIRenderer.Collect(list);
        return list.First(c => c.Source.SceneObject == obj && c.Kind == UIDrawKind.Rectangle).Rect;
    }

    public void MoveTo(Vector2 windowPoint)
    {
        _at = windowPoint;
        Frame();
    }

    public void Click()
    {
        _button = true;
        Frame();
        _button = false;
        Frames(3);
    }
}
