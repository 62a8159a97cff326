namespace Tavorine.Level.Props;

/// <summary>A plain scripted reaction: its enter list, when the condition holds.</summary>
public sealed class BasicOnTrigger : OnTriggerEvent
{
    public override void CustomEnterExecution() => InvokeOnEnter();

    public override void DiscreteComplete() { }
}
