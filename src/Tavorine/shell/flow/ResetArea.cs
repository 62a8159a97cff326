using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Shell.Flow;

/// <summary>The pause menu's area reset: the area's contents go back to their start cells, the hero to her cell.</summary>
public sealed class ResetArea : Component
{
    public Area? myArea;
    public string resetCondition = "";
    public Slot? default_player_slot;

    protected override void OnCreate() => myArea = GetComponent<Area>();

    public bool CanReset() => Conditions.Holds(resetCondition, this);

    public void ResetAll()
    {
        if (myArea.IsAlive()) AreaReset.Run(myArea, default_player_slot);
    }
}
