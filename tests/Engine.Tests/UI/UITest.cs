using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Tests.Input;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A host with its input driven by a script, the interface system, and helpers that build elements.</summary>
public abstract class UITest : InputTest
{
    protected readonly UISystem UI;

    protected UITest()
    {
        UI = Host.GetSystem<UISystem>();
    }

    /// <summary>A root canvas; with a reference size it scales with the screen (match 0: the width).</summary>
    protected static UICanvas Canvas(string name = "Canvas", int sortOrder = 0, Vector2? reference = null, float match = 0f)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<UICanvas>();
        canvas.SortOrder = sortOrder;
        if (reference is { } r)
        {
            var scaler = obj.AddComponent<UIScaler>();
            scaler.ReferenceResolution = r;
            scaler.MatchWidthOrHeight = match;
        }
        return canvas;
    }

    /// <summary>An element under <paramref name="parent"/> with point anchors at <paramref name="anchor"/>.</summary>
    protected static UIRect Element(string name, Component parent, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = obj.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    protected static UIImage Image(string name, Component parent, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Element(name, parent, position, size).SceneObject.AddComponent<UIImage>();
        img.Color = color ?? Color.White;
        return img;
    }

    protected static UIButton Button(string name, Component parent, Vector2 position, Vector2? size = null)
    {
        var rect = Element(name, parent, position, size ?? new Vector2(160, 40));
        rect.SceneObject.AddComponent<UIImage>();
        return rect.SceneObject.AddComponent<UIButton>();
    }

    protected static UIText Text(string name, Component parent, string text, Vector2 size, float fontSize = 20f)
    {
        var t = Element(name, parent, Vector2.Zero, size).SceneObject.AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Text = text;
        return t;
    }

    protected List<UIDrawCommand> Draw()
    {
        var list = new List<UIDrawCommand>();
        UIRenderer.Collect(list);
        return list;
    }

    /// <summary>The centre of an element in mouse coordinates (screen pixels from the bottom left, y up).</summary>
    protected static Vector2 MousePoint(Component c) => UIRect.Of(c.SceneObject).ScreenRect.Center;

    /// <summary>Moves the mouse onto an element and lets the frame see it.</summary>
    protected void Hover(Component c)
    {
        if (Host.FrameCount == 0) Frame(); // the UI takes where the pointer rests as its start, not as a move
        Script.MoveMouse(MousePoint(c));
        Frame();
    }

    /// <summary>Clicks an element with the left button: down one frame, up the next.</summary>
    protected void ClickOn(Component c)
    {
        Script.Click(MouseButton.Left, MousePoint(c));
        Frames(2);
    }

    protected void Press(Key key)
    {
        Script.Press(key);
        Frames(2);
    }

    protected static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance
            && MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
