using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Shell.Hints;

/// <summary>Hides an interface group once the grid has been held (not by a move) for a moment; it comes back at once.</summary>
public sealed class HideIfBusy : Component
{
    public float wait_time = 0.5f;
    public float current_time;
    public SceneObject? group;

    protected override void OnFrame()
    {
        var line = SlotLine.instance;
        if (!(line.IsAlive() && line.isBusyNotMoving()))
        {
            current_time = 0f;
            if (group.IsAlive() && !group.ActiveSelf) group.SetActive(true);
            return;
        }
        if (current_time <= wait_time) current_time += EngineHost.Current.DeltaTime;
        if (current_time > wait_time && group.IsAlive() && group.ActiveSelf) group.SetActive(false);
    }
}
