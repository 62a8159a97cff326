using System.Numerics;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>Keeps a content from combining with the switcher while the switcher still has a spot to dodge to.</summary>
public sealed class SwitcherIgnoreCondition : IgnoreCombinationCondition
{
    public SwitcherMover? myMover;

    protected override void OnFirstFrame() => myMover ??= GetComponent<SwitcherMover>();

    public override bool HaveToIgnore()
    {
        myMover ??= GetComponent<SwitcherMover>();
        return myMover != null && myMover.GetPossibleMovements(Vector3.Zero).Count > 0;
    }
}
