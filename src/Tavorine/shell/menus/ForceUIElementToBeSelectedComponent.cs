using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Menus;

/// <summary>Keeps pointer and touch players free of a lingering selection: it is cleared while neither a pad nor the keyboard is in use.</summary>
public sealed class ForceUIElementToBeSelectedComponent : Component
{
    public UISystem? currentEventSystem;
    public SceneObject? currentlySelected;

    protected override void OnFirstFrame()
    {
        currentEventSystem = EngineHost.Current.GetSystem<UISystem>();
        currentlySelected = currentEventSystem.FirstSelected?.SceneObject;
    }

    public void ForceSelectThis(SceneObject obj) => currentlySelected = obj;

    protected override void OnFrame()
    {
        if (currentEventSystem == null) return;
        bool pad = MyPlayerInput.instance.IsAlive() && MyPlayerInput.instance.isGamepad;
        if (!pad && !MenuInputDevice.Of(EngineHost.Current).KeyboardInUse) currentEventSystem.Select((UISelectable?)null);
    }
}
