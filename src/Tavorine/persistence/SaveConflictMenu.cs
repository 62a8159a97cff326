using System.Numerics;
using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Menus;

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
        CodeBuiltPanel.Shade(shade, 0.8f);

        var box = CodeBuiltPanel.Box(root.Transform, new Vector2(1100, 600), spacing: 14, paddingSides: 48, paddingEnds: 40);
        Line(box, "Title", Title, 40, CodeBuiltPanel.HeadingColor);
        Line(box, "Local Label", "Saved on this device:", 30, Color.White);
        saves.orbalux_cloud_local_timestamp = Line(box, "Local Timestamp", "", 34, CodeBuiltPanel.ValueColor);
        Line(box, "Remote Label", "Saved in the cloud:", 30, Color.White);
        saves.orbalux_cloud_remote_timestamp = Line(box, "Remote Timestamp", "", 34, CodeBuiltPanel.ValueColor);
        saves.conflict_local_button = CodeBuiltPanel.Button(box, "Local", LocalLabel, saves.CallResolveConflictLocal);
        saves.conflict_cloud_button = CodeBuiltPanel.Button(box, "Cloud", CloudLabel, saves.CallResolveConflictCloud);
        saves.orbalux_cloud_conflict_menu = group;
    }

    // every line is as tall as its font plus a little air
    private static UIText Line(Transform parent, string name, string value, int size, Color color) =>
        CodeBuiltPanel.Text(parent, name, value, size, new Vector2(1000, size + 16), color);
}
