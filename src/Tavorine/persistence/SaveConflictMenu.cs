using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Tavorine.Persistence;

/// <summary>
/// The box that asks the player which copy of a save to keep when this device's and the cloud's disagree. Built by
/// code on its own canvas above every other (the loading screen included), the first time a conflict needs it.
/// </summary>
public static class SaveConflictMenu
{
    public const string Title = "This save differs from the one in the cloud";
    public const string LocalLabel = "Keep this device's save";
    public const string CloudLabel = "Keep the cloud save";

    /// <summary>Makes the menu (switched off) under the save manager and hands its parts to it.</summary>
    public static void Create(SaveManager2 saves)
    {
        var root = new SceneObject("Cloud Conflict Menu");
        root.SetActive(false);
        root.Transform.SetParent(saves.Transform, keepWorld: false);
        root.AddComponent<UICanvas>().SortOrder = 100;
        var scaler = root.AddComponent<UIScaler>();
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        var group = root.AddComponent<UIGroup>();
        group.IgnoreParentGroups = true;

        var shade = new SceneObject("Shade");
        shade.Transform.SetParent(root.Transform, keepWorld: false);
        shade.AddComponent<UIRect>().StretchToParent();
        shade.AddComponent<UIImage>().Color = new Color(0.02f, 0.02f, 0.04f, 0.8f);

        var panel = new SceneObject("Box");
        panel.Transform.SetParent(root.Transform, keepWorld: false);
        panel.AddComponent<UIRect>().SizeDelta = new Vector2(1100, 600);
        var image = panel.AddComponent<UIImage>();
        image.SpriteName = "ui-panel";
        image.ImageType = UIImageType.Sliced;
        var stack = panel.AddComponent<UIStackLayout>();
        stack.Direction = UIStackDirection.Vertical;
        stack.Spacing = 14;
        stack.PaddingLeft = stack.PaddingRight = 48;
        stack.PaddingTop = stack.PaddingBottom = 40;
        stack.FitContent = true;

        Text(panel.Transform, "Title", Title, 40, new Color(1f, 0.91f, 0.68f, 1f));
        Text(panel.Transform, "Local Label", "Saved on this device:", 30, Color.White);
        saves.orbalux_cloud_local_timestamp = Text(panel.Transform, "Local Timestamp", "", 34, new Color(0.78f, 0.86f, 1f, 1f));
        Text(panel.Transform, "Remote Label", "Saved in the cloud:", 30, Color.White);
        saves.orbalux_cloud_remote_timestamp = Text(panel.Transform, "Remote Timestamp", "", 34, new Color(0.78f, 0.86f, 1f, 1f));
        saves.conflict_local_button = Button(panel.Transform, "Local", LocalLabel, saves.CallResolveConflictLocal);
        saves.conflict_cloud_button = Button(panel.Transform, "Cloud", CloudLabel, saves.CallResolveConflictCloud);
        saves.orbalux_cloud_conflict_menu = group;
    }

    private static UIText Text(Transform parent, string name, string value, int size, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent, keepWorld: false);
        o.AddComponent<UIRect>().SizeDelta = new Vector2(1000, size + 16);
        o.AddComponent<UILayoutSize>().PreferredHeight = size + 16;
        var text = o.AddComponent<UIText>();
        text.Text = value;
        text.FontSize = size;
        text.Alignment = UITextAlign.Center;
        text.PointerTarget = false;
        text.Color = color;
        return text;
    }

    private static UIButton Button(Transform parent, string name, string label, Action click)
    {
        var o = Templates.Instantiate("scenes/menus/button", Vector3.Zero, 0f, parent);
        o.Name = name;
        var text = o.GetComponentInChildren<UIText>(includeInactive: true);
        if (text != null) text.Text = label;
        var button = o.GetComponent<UIButton>()!;
        button.Click.AddListener(click);
        return button;
    }
}
