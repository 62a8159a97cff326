using Engine.Core;
using Engine.Input;

namespace Tavorine.Presentation;

/// <summary>Shows its object (a gamepad hint) when a gamepad is connected at the moment it is enabled.</summary>
public sealed class EnableForGamepad : Component
{
    public SceneObject? gamepad_check_object;

    protected override void OnEnable()
    {
        if (!gamepad_check_object.IsAlive()) return;
        bool any = false;
        foreach (var pad in InputSystem.Current.Gamepads)
            if (pad.Connected) { any = true; break; }
        gamepad_check_object.SetActive(any);
    }
}
