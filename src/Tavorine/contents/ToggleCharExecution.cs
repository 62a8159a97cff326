using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>For level scripts: switches the form of whatever content the player controls.</summary>
public sealed class ToggleCharExecution : Component
{
    public void ToYorna() => Main()?.SetYorna();

    public void ToBaby() => Main()?.SetBaby();

    public void ToViz() => Main()?.SetViz();

    public void ToMom() => Main()?.SetMom();

    public void ToSleeping() => Main()?.SetSleeping();

    public void ToSleeping2() => Main()?.SetSleeping2();

    /// <summary>The controlled content leaves play, not only its look.</summary>
    public void HideMainChar()
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && line.mainObj.IsAlive()) line.mainObj!.DisableObject();
    }

    private ToggleChar? Main()
    {
        var line = SlotLine.instance;
        var toggle = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj!.GetComponent<ToggleChar>() : null;
        if (toggle == null) Log.Warning("The controlled content has no forms to switch.", this);
        return toggle;
    }
}
