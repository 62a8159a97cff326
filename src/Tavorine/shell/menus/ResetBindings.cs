using Engine.Core;
using Engine.Input;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>Reset buttons of the binding pages: every override, or those of one control scheme.</summary>
public sealed class ResetBindings : Component
{
    /// <summary>The bindings to reset; the player's own when not set.</summary>
    public InputActionAsset? _inputActions;

    /// <summary>The control scheme whose bindings <see cref="ResetControlScheme"/> resets.</summary>
    public string _targetControlScheme = "";

    private InputActionAsset? Actions
    {
        get
        {
            if (_inputActions != null) return _inputActions;
            var player = MyPlayerInput.instance.IsAlive() ? MyPlayerInput.instance.playerInput : null;
            return player.IsAlive() && player.HasActions ? player.Actions : null;
        }
    }

    public void ResetAll() => Actions?.RemoveAllOverrides();

    public void ResetControlScheme()
    {
        if (_targetControlScheme.Length == 0)
        {
            Log.Warning($"ResetBindings on '{SceneObject.Path}' names no control scheme; nothing reset.", this);
            return;
        }
        Actions?.RemoveOverridesInGroup(_targetControlScheme);
    }
}
