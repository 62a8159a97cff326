/*
 * Shows and flips two assists whose state lives in SkipMaster and ObjectiveTrackingManager, not on
 * this page. The marks are set from those managers whenever the page is enabled and again after
 * each click.
 */
using Engine.Core;
using Tavorine.Shell.Assist;
using Tavorine.Story;

namespace Tavorine.Shell.Menus;

/// <summary>The assist page: the puzzle-skip assist and the objective tracker.</summary>
public sealed class GameplayAssist : SubMenu
{
    public SceneObject? toggle_skip;
    public SceneObject? toggle_tracker;

    private static ObjectiveTrackingManager? Tracker => ObjectiveTrackingManager.instance;

    protected override void OnEnable()
    {
        base.OnEnable();
        SettingsMenu.Mark(toggle_skip, SkipMaster.instance?.skip_allowed ?? false);
        SettingsMenu.Mark(toggle_tracker, Tracker?.show ?? false);
    }

    /// <summary>
    /// The mark is read back after the toggle, so it shows the state the manager ended in; with no
    /// manager it is off.
    /// </summary>
    public void OnClick_Skip()
    {
        var skip = SkipMaster.instance;
        skip?.ToggleSkip();
        SettingsMenu.Mark(toggle_skip, skip?.skip_allowed ?? false);
    }

    public void OnClick_Tracker()
    {
        var tracker = Tracker;
        tracker?.Toggle();
        SettingsMenu.Mark(toggle_tracker, tracker?.show ?? false);
    }

    public override void OnClick_Back() => Open(MenuType.GAMEPLAY);
}
