using System.Numerics;
using Engine.Desktop.Testing;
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
    private readonly WindowPointer _pointer;

    public PointerPathTests()
    {
        _pointer = new WindowPointer();
    }

    public void Dispose() => _pointer.Dispose();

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
        _pointer.Frame();
        // the window opens at 1280 x 720 and is then resized under a still pointer: nothing is selected by that
        _pointer.Resize(new(ww, wh), new(rw, rh));
        _pointer.Frames(2);
        Assert.Null(UISystem.Current.Selected);

        foreach (var (button, inside) in corners)
        {
            var drawn = WindowPointer.Drawn(button.SceneObject);
            var window = _pointer.WindowPoint(drawn, inside);
            // the drawn box sits in the corner of the window it is named after
            Assert.Equal(inside.X < 0.5f, window.X < ww / 2);
            Assert.Equal(inside.Y < 0.5f, window.Y < wh / 2);
            _pointer.MoveTo(window);
            Assert.Equal(button.SceneObject.Name, UISystem.Current.SelectedObject?.Name);
            Assert.Same(button.SceneObject, UISystem.Current.Hovered);
            // the corners left behind lose their tint
            Assert.All(corners.Where(c => c.Item1 != button), c => Assert.Equal(UISelectionState.Normal, c.Item1.State));
        }
        _pointer.MoveTo(new Vector2(ww / 2, wh / 2)); // over nothing
        Assert.Null(UISystem.Current.Hovered);
        Assert.All(corners, c => Assert.False(c.Item1.IsHovered));
    }
}
