using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Level.Creatures;
using Tavorine.Story;

namespace Tavorine.Level.Props;

/// <summary>
/// A cat given milk becomes happy: its glass fills in and it takes its happy pose. Before that, talking to it has
/// the cat step away while the two of them take turns to remark on it.
/// </summary>
public sealed class MilkTriggerEvents : OnTriggerEvent
{
    public const string HappyTrigger = "is_happy";
    public const string HappyPose = "happy";
    public const string MilkVariable = "cat_with_milk";
    public const string CatBark = "Town/Pawtucket/Interaction";
    public const string OtherBark = "Town/Roby/CatInteractionBark";
    public const float GlassDuration = 0.5f;

    public SpriteRenderer? milkGlass;
    public NPCMover? myMover;
    public LocalPosAnimationBased? posAnimBasedObject;
    public int counter_interactions;
    public DialogueHandler? dialogue_roby;
    public DialogueHandler? myDialogue;

    protected override void OnFirstFrame()
    {
        myDialogue = GetComponent<DialogueHandler>();
        // a cat that already has its milk starts happy
        if (DialogueVariables.GetBool(MilkVariable)) DiscreteComplete();
    }

    public override void CustomEnterExecution()
    {
        animationEvent?.RaiseEvent(HappyTrigger);
        if (posAnimBasedObject.IsAlive()) posAnimBasedObject.UpdatePosition(HappyPose);
        if (milkGlass.IsAlive())
        {
            Tweens.Kill(milkGlass);
            Tweens.Kill(milkGlass.Transform);
            RenderTweens.Fade(milkGlass, 1f, GlassDuration);
            Tweens.LocalMove(milkGlass.Transform, Vector3.Zero, GlassDuration);
        }
        InvokeOnEnter();
    }

    public override void DiscreteComplete()
    {
        animationEvent?.RaiseEvent(HappyTrigger);
        if (posAnimBasedObject.IsAlive()) posAnimBasedObject.UpdatePosition(HappyPose);
        if (!milkGlass.IsAlive()) return;
        Tweens.Kill(milkGlass);
        Tweens.Kill(milkGlass.Transform);
        milkGlass.Color = new Color(1, 1, 1, 1);
        milkGlass.Transform.LocalPosition = Vector3.Zero;
    }

    /// <summary>What the cat does when the hero talks to it.</summary>
    public void CatInteraction()
    {
        if (DialogueVariables.GetBool(MilkVariable))
        {
            myDialogue?.ExecuteBark(CatBark);
            return;
        }
        myMover ??= GetComponent<NPCMover>();
        if (myMover.IsAlive()) myMover.ForceMovement();
        if (counter_interactions == 0)
        {
            counter_interactions = 1;
            dialogue_roby?.Execute();
            return;
        }
        if (counter_interactions % 2 == 1) dialogue_roby?.ExecuteBark(OtherBark);
        else myDialogue?.ExecuteBark(CatBark);
        counter_interactions++;
    }
}
