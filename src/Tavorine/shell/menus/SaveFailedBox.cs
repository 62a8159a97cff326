using System.Numerics;
using Engine.Core;
using Engine.Scenes;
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
        root.AddComponent<UIRect>().StretchToParent();
        root.AddComponent<UIImage>().Color = new Color(0.02f, 0.02f, 0.04f, 0.75f);
        root.AddComponent<UIGroup>().IgnoreParentGroups = true;
        var box = root.AddComponent<SaveFailedBox>();
        var popup = root.AddComponent<Popup>();

        var panel = new SceneObject("Box");
        panel.Transform.SetParent(root.Transform, keepWorld: false);
        panel.AddComponent<UIRect>().SizeDelta = new Vector2(1100, 560);
        var image = panel.AddComponent<UIImage>();
        image.SpriteName = "ui-panel";
        image.ImageType = UIImageType.Sliced;
        var stack = panel.AddComponent<UIStackLayout>();
        stack.Direction = UIStackDirection.Vertical;
        stack.Spacing = 18;
        stack.PaddingLeft = stack.PaddingRight = 48;
        stack.PaddingTop = stack.PaddingBottom = 40;
        stack.FitContent = true;

        var text = new SceneObject("Message");
        text.Transform.SetParent(panel.Transform, keepWorld: false);
        text.AddComponent<UIRect>().SizeDelta = new Vector2(1000, 170);
        text.AddComponent<UILayoutSize>().PreferredHeight = 170;
        box.message = text.AddComponent<UIText>();
        box.message.FontSize = 34;
        box.message.Alignment = UITextAlign.Center;
        box.message.PointerTarget = false;
        box.message.Color = new Color(1f, 0.91f, 0.68f, 1f);

        box.retry_button = Button(panel.Transform, "Try Again", "Try again", menus.RetrySaveQuit);
        box.quit_button = Button(panel.Transform, "Quit Without Saving", "Quit without saving", menus.QuitWithoutSaving);
        box.back_button = Button(panel.Transform, "Back To The Game", "Back to the game", menus.CloseSaveFailed);
        popup.default_button = box.back_button;
        return box;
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

    /// <summary>Shows the box with what went wrong, in the player's words.</summary>
    public void Show(string reason)
    {
        if (message.IsAlive()) message!.Text = $"{Title}: {reason}.\nYour last save is kept.";
        SceneObject.SetActive(true);
    }

    public void Hide() => SceneObject.SetActive(false);
}
