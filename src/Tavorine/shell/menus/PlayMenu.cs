using Engine.Core;
using Orbalux.Games;
using Orbalux.Games.Performance.Telemetry;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>The new-game page: the objective-tracker option, the statistics options, and Play.</summary>
public sealed class PlayMenu : SubMenu
{
    public const string TrackerTypeName = "ObjectiveTrackingManager";

    /// <summary>The objective tracker (found by type when not set).</summary>
    public Component? tracker;

    /// <summary>Check mark of the tracker option.</summary>
    public SceneObject? toggle_tracker;

    // a start is under way: a second press of Play (or a held key repeating) must not start another
    private bool _starting;

    private Component? Tracker => tracker.IsAlive() ? tracker : tracker = MenuNeighbours.Find(TrackerTypeName);

    protected override void OnEnable()
    {
        base.OnEnable();
        _starting = false;
        // a new game starts with the tracker hidden
        MenuNeighbours.Call(Tracker, "Default", Type.EmptyTypes);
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
        MenuNeighbours.Call(Tracker, "Toggle", new[] { typeof(bool) }, on);
    }

    public override void OnClick_Back() => Open(MenuController.UsesThrowAwaySlot() ? MenuType.MAIN : MenuType.SLOTS);
}
