using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The box save and quit shows when the save did not reach the store: the game stays paused underneath, and the
/// player tries again, quits without saving, or goes back to the game. Built by code over the menu canvas.
/// </summary>
public sealed class SaveFailedBox : Component
{
    public const string Title = "The game could not be saved";

    public UIText? message;
    public UIButton? retry_button;
    public UIButton? quit_button;
    public UIButton? back_button;

    /// <summary>Makes the box (switched off) as the last child of <paramref name="canvas"/>.</summary>
    public static SaveFailedBox Create(Transform canvas, MenuController menus)
    {
        var root = new SceneObject("Save Failed");
        root.SetActive(false);
        root.Transform.SetParent(canvas, keepWorld: false);
        CodeBuiltPanel.Shade(root, 0.75f);
        root.AddComponent<UIGroup>().IgnoreParentGroups = true;
        var box = root.AddComponent<SaveFailedBox>();
        var popup = root.AddComponent<Popup>();

        var panel = CodeBuiltPanel.Box(root.Transform, new Vector2(1100, 560), spacing: 18, paddingSides: 48, paddingEnds: 40);
        box.message = CodeBuiltPanel.Text(panel, "Message", "", 34, new Vector2(1000, 170), CodeBuiltPanel.HeadingColor);
        box.retry_button = CodeBuiltPanel.Button(panel, "Try Again", "Try again", menus.RetrySaveQuit);
        box.quit_button = CodeBuiltPanel.Button(panel, "Quit Without Saving", "Quit without saving", menus.QuitWithoutSaving);
        box.back_button = CodeBuiltPanel.Button(panel, "Back To The Game", "Back to the game", menus.CloseSaveFailed);
        popup.default_button = box.back_button;
        return box;
    }

    /// <summary>Shows the box with what went wrong, in the player's words.</summary>
    public void Show(string reason)
    {
        if (message.IsAlive()) message!.Text = $"{Title}: {reason}.\nYour last save is kept.";
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
