using Engine.Core;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The statistics options (step counter, play clock). Two instances: in the gameplay settings, and on the new-game
/// page, where both start hidden for the new game.
/// </summary>
public sealed class GameplayStats : SubMenu
{
    public SceneObject? toggle_step;
    public SceneObject? toggle_clock;

    /// <summary>Where Back goes: GAMEPLAY, or PLAY for the new-game variant.</summary>
    public MenuType back_to = MenuType.GAMEPLAY;

    public StepControl? steps;
    public ClockControl? clock;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (back_to == MenuType.PLAY)
        {
            if (steps.IsAlive()) steps.Default();
            if (clock.IsAlive()) clock.Default();
        }
        ShowMarks();
    }

    public void OnClick_Step()
    {
        if (steps.IsAlive()) steps.Toggle();
        ShowMarks();
    }

    public void OnClick_Clock()
    {
        if (clock.IsAlive()) clock.Toggle();
        ShowMarks();
    }

    private void ShowMarks()
    {
        SettingsMenu.Mark(toggle_step, steps.IsAlive() && steps.IsEnabled());
        SettingsMenu.Mark(toggle_clock, clock.IsAlive() && clock.IsEnabled());
    }

    public override void OnClick_Back() => Open(back_to);
}
