/*
 * Moves the panel between prompt sets; each of the three showing states sets all six prompts, so
 * they can follow one another in any order. HideAll only drops the group's alpha to 0, and Enter
 * and Rotate leave alpha alone, so ShowEnter must run before the panel is seen again. While ignore
 * is set, the panel stays as it was.
 */
using Engine.Core;
using Engine.UI;

namespace Tavorine.Level.Puzzles;

/// <summary>The rune prompt panel, one per game; scenes drive its states through event lists.</summary>
public sealed class RuneUI : SceneSingleton<RuneUI>
{
    public UIGroup? group;
    public SceneObject? press_x_to_enter, press_x_to_quit, hold_x, release_x, move_with, rotate_with;
    public bool ignore;

    protected override void OnFirstFrame() => group ??= GetComponent<UIGroup>();

    public void ShowEnter()
    {
        if (ignore) return;
        Alpha(1f);
        Show(press_x_to_enter);
        Hide(press_x_to_quit, hold_x, release_x, move_with, rotate_with);
    }

    public void Enter()
    {
        if (ignore) return;
        Show(press_x_to_quit, hold_x, move_with);
        Hide(press_x_to_enter, release_x, rotate_with);
    }

    public void Rotate()
    {
        if (ignore) return;
        Show(release_x, rotate_with);
        Hide(press_x_to_enter, press_x_to_quit, hold_x, move_with);
    }

    public void HideAll()
    {
        if (ignore) return;
        Alpha(0f);
    }

    private void Alpha(float a)
    {
        // A state may be called before the first frame, so the group is looked up here too.
        group ??= GetComponent<UIGroup>();
        if (group != null) group.Alpha = a;
    }

    private static void Show(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(true);
    }

    private static void Hide(params SceneObject?[] objects)
    {
        foreach (var o in objects) o?.SetActive(false);
    }
}
