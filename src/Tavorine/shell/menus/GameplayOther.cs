using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The other gameplay options: a second player on a second gamepad, and hard mode. A second player that cannot
/// join, or is not on a gamepad, opens the error box and is not kept.
/// </summary>
public sealed class GameplayOther : SubMenu
{
    public PlayerInputManager? _manager;
    public SceneObject? toggle_2p;
    public SceneObject? toggle_hard;

    /// <summary>The object of the joined second player.</summary>
    public SceneObject? player_joined;

    /// <summary>Effect shown where the second player's cursor was when its device went away.</summary>
    public SceneObject? particles_disconnect;

    /// <summary>Selected before the error box opened.</summary>
    public SceneObject? current_selected;

    /// <summary>The error box.</summary>
    public SceneObject? confirm_popup;

    /// <summary>The box's button, selected when it opens.</summary>
    public UISelectable? confirm_default;

    protected override void OnEnable()
    {
        base.OnEnable();
        SettingsMenu.Mark(toggle_2p, ActivePlayers() != 1);
        var master = GameMasterManager.instance;
        SettingsMenu.Mark(toggle_hard, master.IsAlive() && master.hard_mode);
    }

    /// <summary>Player-input components that are switched on.</summary>
    public static int ActivePlayers() => SceneQuery.FindAll<PlayerInput>().Count(p => p.IsActiveAndEnabled);

    public void OnClick_TwoPlayer()
    {
        if (ActivePlayers() != 1)
        {
            DisableBuddy();
            return;
        }
        var joined = _manager.IsAlive() ? _manager.JoinPlayer() : null;
        // a second player that refuses itself during the join (not on a pad) is already gone and has said so
        if (joined == null || !joined.IsAlive())
        {
            if (!ErrorShown) ShowError();
            player_joined = null;
            SettingsMenu.Mark(toggle_2p, false);
            return;
        }
        player_joined = joined.SceneObject;
        SettingsMenu.Mark(toggle_2p, true);
        if (!OnGamepad(MyPlayerInput.instance.IsAlive() ? MyPlayerInput.instance.GetCurrentScheme() : null) || !OnGamepad(joined.CurrentControlScheme))
        {
            ShowError();
            DisableBuddy();
        }
    }

    private static bool OnGamepad(string? scheme) => scheme != null && scheme.ToLowerInvariant() == "gamepad";

    private bool ErrorShown => confirm_popup.IsAlive() && confirm_popup.ActiveSelf;

    /// <summary>Opens the error box: the menus stop taking input and the selection moves into the box.</summary>
    public void ShowError()
    {
        Controller?.BlockCanvasInput();
        current_selected = UI.SelectedObject;
        if (confirm_popup.IsAlive()) confirm_popup.SetActive(true);
        StartRoutine(SelectErrorDefault());
    }

    private IEnumerator SelectErrorDefault()
    {
        yield return null;
        Select(confirm_default);
    }

    /// <summary>The error box's button: input and the selection come back, the box hides, the second player goes.</summary>
    public void ReturnError()
    {
        Controller?.AllowCanvasInput();
        if (current_selected.IsAlive()) Select(current_selected);
        if (confirm_popup.IsAlive()) confirm_popup.SetActive(false);
        DisableBuddy();
        current_selected = null;
    }

    /// <summary>Removes the second player and turns its mark off.</summary>
    public void DisableBuddy()
    {
        var buddy = player_joined.IsAlive() ? player_joined
            : SecondPlayerControl.instance.IsAlive() ? SecondPlayerControl.instance.SceneObject : null;
        if (buddy != null) SceneObject.Destroy(buddy);
        player_joined = null;
        SettingsMenu.Mark(toggle_2p, false);
    }

    /// <summary>The second player's device went away at <paramref name="last_position"/>.</summary>
    public void Reset2P_UI(Vector3 last_position)
    {
        SettingsMenu.Mark(toggle_2p, false);
        if (particles_disconnect.IsAlive()) SceneObject.Instantiate(particles_disconnect, last_position, 0f);
    }

    public void OnClick_Hard()
    {
        var master = GameMasterManager.instance;
        if (!master.IsAlive()) return;
        master.hard_mode = !master.hard_mode;
        SettingsMenu.Mark(toggle_hard, master.hard_mode);
    }

    public override void OnClick_Back() => Open(MenuType.GAMEPLAY);
}
