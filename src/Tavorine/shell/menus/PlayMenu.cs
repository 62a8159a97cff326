using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Performance.Telemetry;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Shell.Menus;

/// <summary>The new-game page: the objective-tracker option, the statistics options, and Play.</summary>
public sealed class PlayMenu : SubMenu
{
    /// <summary>The objective tracker (the game's one when not set).</summary>
    public ObjectiveTrackingManager? tracker;

    /// <summary>Check mark of the tracker option.</summary>
    public SceneObject? toggle_tracker;

    // a start is under way: a second press of Play (or a held key repeating) must not start another
    private bool _starting;

    private ObjectiveTrackingManager? Tracker => tracker.IsAlive() ? tracker : tracker = ObjectiveTrackingManager.instance;

    protected override void OnEnable()
    {
        base.OnEnable();
        _starting = false;
        // a new game starts with the tracker hidden
        Tracker?.Default();
        if (toggle_tracker.IsAlive()) toggle_tracker.SetActive(false);
    }

    public void OnClick_Play()
    {
        var master = GameMasterManager.instance;
        if (_starting || !master.IsAlive()) return;
        _starting = true;
        var telemetry = OrbaluxGamesSdk.Instance.TelemetryApi;
        telemetry.LogEvent(new NewGameStart());
        telemetry.LogEvent(new FirstTimeUserExperienceStart());
        master.playSlotSelected = true;
        Controller?.BlockCanvasInput();
        master.StartGame();
    }

    public void OnClick_Stats() => Open(MenuType.NEWGAME_STATS);

    public void OnClick_Tracker()
    {
        if (!toggle_tracker.IsAlive()) return;
        bool on = !toggle_tracker.ActiveSelf;
        toggle_tracker.SetActive(on);
        Tracker?.Toggle(on);
    }

    public override void OnClick_Back() => Open(MenuController.UsesThrowAwaySlot() ? MenuType.MAIN : MenuType.SLOTS);
}
