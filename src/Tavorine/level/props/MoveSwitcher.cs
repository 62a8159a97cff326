/*
 * When the trigger is entered, finds the SwitcherMover on its own object, sets
 * move_again_if_needed and calls ExecuteMovement.
 */
using Engine.Core;
using Tavorine.Level.Creatures;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>Tells the switcher creature on this object to move again, and keep moving while it can.</summary>
public sealed class MoveSwitcher : OnTriggerEvent
{
    public SwitcherMover? myMover;
    private bool _reportedMissing;

    protected override void OnFirstFrame() => myMover ??= GetComponent<SwitcherMover>();

    public override void CustomEnterExecution()
    {
        // Searches again if the first frame found none or has not come yet, so a creature added
        // later is still picked up.
        myMover ??= GetComponent<SwitcherMover>();
        if (!myMover.IsAlive())
        {
            // Warns once per component, though each entry repeats the search.
            if (!_reportedMissing)
            {
                _reportedMissing = true;
                Log.Warning($"{Conditions.Describe(this)}: no switcher creature on this object; nothing moves.", this);
            }
            return;
        }
        myMover.move_again_if_needed = true;
        myMover.ExecuteMovement();
    }

    public override void DiscreteComplete() { }
}
