using System.Numerics;
using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The gameplay page with the second-player and hard-mode options. Only what the input side calls is here so
/// far: the error box, switching the second player off and the disconnect effect.
/// </summary>
public sealed class GameplayOther : Component
{
    public PlayerInputManager? _manager;
    public SceneObject? player_joined;
    public SceneObject? particles_disconnect;
    public SceneObject? confirm_popup;

    /// <summary>Opens the error box.</summary>
    public void ShowError()
    {
        if (confirm_popup.IsAlive()) confirm_popup!.SetActive(true);
    }

    /// <summary>Removes the second player.</summary>
    public void DisableBuddy()
    {
        var buddy = player_joined.IsAlive() ? player_joined : SecondPlayerControl.instance.IsAlive() ? SecondPlayerControl.instance!.SceneObject : null;
        if (buddy != null) SceneObject.Destroy(buddy);
        player_joined = null;
    }

    /// <summary>The second player's device went away at <paramref name="last_position"/>.</summary>
    public void Reset2P_UI(Vector3 last_position)
    {
        if (particles_disconnect.IsAlive()) SceneObject.Instantiate(particles_disconnect!, last_position, 0f);
    }
}
