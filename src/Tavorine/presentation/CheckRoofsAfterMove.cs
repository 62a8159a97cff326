using Engine.Core;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>Asks the roof manager which roofs the hero is under after every move and whenever an area is selected.</summary>
public sealed class CheckRoofsAfterMove : Component
{
    private bool _subscribed;

    protected override void OnEnable()
    {
        if (_subscribed) return;
        SlotLine.OnMovementEnd_EndPass += Check;
        GameMasterManager._3_ActiveAreaSelected += Check;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        SlotLine.OnMovementEnd_EndPass -= Check;
        GameMasterManager._3_ActiveAreaSelected -= Check;
        _subscribed = false;
    }

    public void Check()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        if (hero.IsAlive() && RoofManager.instance.IsAlive()) RoofManager.instance.CheckIfInsideRoof(hero.Transform.Position);
    }
}
