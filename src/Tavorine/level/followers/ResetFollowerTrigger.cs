using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Followers;

/// <summary>Where the party's first part will be reset: for now it only notes in the log that the hero came down onto its cell.</summary>
public sealed class ResetFollowerTrigger : Component
{
    public const string ResetLine = "RESET ALL PART 1";

    public Slot? mySlot;

    private SlotLine.MovementEnd? _end;
    private bool _looked;

    protected override void OnFirstFrame()
    {
        _looked = true;
        mySlot ??= SlotUtils.GetSlot(Transform.Position);
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _end ??= Check;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _end;

    private void Check()
    {
        if (!_looked) OnFirstFrame();
        var line = SlotLine.instance;
        if (!line.IsAlive() || !mySlot.IsAlive() || !line.mainObj.IsAlive()) return;
        if (MathX.SameDirection(line.last_completed_direction, MathX.Down) && line.mainObj.mySlot == mySlot) Log.Info(ResetLine, SceneObject);
    }
}
