using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The parts of the boxes the game builds by code instead of loading from a scene (a save that failed, a save that
/// differs from the cloud's, the achievements list): each is a sliced panel stacking its lines and buttons.
/// </summary>
internal static class CodeBuiltPanel
{
    /// <summary>Makes <paramref name="o"/> fill its parent with a dark shade of the given opacity.</summary>
    public static void Shade(SceneObject o, float alpha)
    {
        o.AddComponent<UIRect>().StretchToParent();
        o.AddComponent<UIImage>().Color = new Color(0.02f, 0.02f, 0.04f, alpha);
    }

    /// <summary>The opaque panel sprite: these boxes open over another page, whose entries must not show through.</summary>
    public const string PanelSprite = "ui-panel-solid";

    /// <summary>
    /// The panel itself, named "Box", under <paramref name="parent"/>: the sliced opaque panel sprite, its children
    /// stacked top to bottom and the panel grown to fit them.
    /// </summary>
    public static Transform Box(Transform parent, Vector2 size, float spacing, float paddingSides, float paddingEnds)
    {
        var box = new SceneObject("Box");
        box.Transform.SetParent(parent, keepWorld: false);
        box.AddComponent<UIRect>().SizeDelta = size;
        var image = box.AddComponent<UIImage>();
        image.SpriteName = PanelSprite;
        image.ImageType = UIImageType.Sliced;
        var stack = box.AddComponent<UIStackLayout>();
        stack.Direction = UIStackDirection.Vertical;
        stack.Spacing = spacing;
        stack.PaddingLeft = stack.PaddingRight = paddingSides;
        stack.PaddingTop = stack.PaddingBottom = paddingEnds;
        stack.FitContent = true;
        return box.Transform;
    }

    /// <summary>A centred line of text that takes <paramref name="size"/> in the stack and lets clicks through.</summary>
    public static UIText Text(Transform parent, string name, string value, int fontSize, Vector2 size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<UIRect>().SizeDelta = size;
        o.AddComponent<UILayoutSize>().PreferredHeight = size.Y;
        var text = o.AddComponent<UIText>();
        text.Text = value;
        text.FontSize = fontSize;
        text.Alignment = UITextAlign.Center;
        text.PointerTarget = false;
        text.Color = color;
        return text;
    }

    /// <summary>A menu button from the shared template, named <paramref name="name"/>, calling <paramref name="click"/>.</summary>
    public static UIButton Button(Transform parent, string name, Action click)
    {
        var o = Templates.Instantiate("scenes/menus/button", Vector3.Zero, 0f, parent);
        o.Name = name;
        var button = o.GetComponent<UIButton>()!;
        button.Click.AddListener(click);
        return button;
    }

    /// <summary>A menu button that shows <paramref name="label"/> as it stands.</summary>
    public static UIButton Button(Transform parent, string name, string label, Action click)
    {
        var button = Button(parent, name, click);
        var text = button.SceneObject.GetComponentInChildren<UIText>(includeInactive: true);
        if (text != null) text.Text = label;
        return button;
    }

    /// <summary>The warm colour of a box's heading.</summary>
    public static readonly Color HeadingColor = new(1f, 0.91f, 0.68f, 1f);

    /// <summary>The pale blue of a value the box fills in.</summary>
    public static readonly Color ValueColor = new(0.78f, 0.86f, 1f, 1f);
}
