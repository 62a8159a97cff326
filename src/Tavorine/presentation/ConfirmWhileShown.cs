using Engine.Core;
using Engine.Events;
using Engine.UI;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;

namespace Tavorine.Presentation;

/// <summary>
/// Runs its list when the confirm button is released while its prompt is fully shown: how a scene lets the
/// player dismiss an overlay such as the close-up.
/// </summary>
public sealed class ConfirmWhileShown : Component
{
    public UIGroup? prompt;
    public EventList OnConfirm = new();

    protected override void OnFrame()
    {
        if (MenuController.onPause || !prompt.IsAlive() || prompt.Alpha < 1f || !prompt.SceneObject.ActiveInHierarchy) return;
        var input = MyPlayerInput.instance;
        if (!input.IsAlive() || !(input.action_a_up || input.action_a_up_touch)) return;
        input.Use(MyPlayerInput.Button.Interact);
        OnConfirm.Invoke();
    }
}
