using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A one-off reaction when a content reaches this object: the arrival counts unless its mover is still hopping or
/// its tag is not accepted; it may be consumed first (pulled onto this object and taken off the grid, the input
/// held until the reaction has run); then the reaction runs. <see cref="AlreadyUsed"/> applies its end state at once.
/// </summary>
public abstract class OnTriggerEvent : Component
{
    public const float ConsumeDuration = 0.5f;

    public AnimationSO? animationEvent;
    public List<string> checkIds = new();
    public string onEnterCondition = "";
    public EventList onEnter = new();
    public bool consume_other;

    private static readonly WaitSeconds ConsumeWait = new(ConsumeDuration);

    /// <summary>The reaction, with its animation.</summary>
    public abstract void CustomEnterExecution();

    /// <summary>The reaction's end state, applied at once.</summary>
    public abstract void DiscreteComplete();

    /// <summary>The entry for a content that has arrived.</summary>
    public void ExecuteOnTriggerEnter(Contenido contenido)
    {
        if (!contenido.IsAlive()) return;
        var mover = contenido.GetComponent<Mover>();
        if (mover != null && mover.IsMoving()) return;
        if (checkIds is { Count: > 0 } && !checkIds.Contains(contenido.contenido_tag)) return;
        if (!consume_other)
        {
            CustomEnterExecution();
            SpeechIcons.CheckAll();
            return;
        }
        StartRoutine(Consume(contenido));
    }

    /// <summary>Restores the end state of a reaction that has already happened.</summary>
    public void AlreadyUsed() => DiscreteComplete();

    /// <summary>Runs <see cref="onEnter"/> when its condition holds.</summary>
    protected void InvokeOnEnter()
    {
        if (Conditions.Holds(onEnterCondition, this)) onEnter?.Invoke();
    }

    private IEnumerator Consume(Contenido other)
    {
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        try
        {
            while (SlotLine.instance.IsAlive() && SlotLine.instance.on_movement) yield return null;
            if (other.IsAlive()) Tweens.Move(other.Transform, Transform.Position, ConsumeDuration);
            yield return ConsumeWait;
            var own = GetComponent<Contenido>();
            if (own.IsAlive()) own.Highlight();
            if (other.IsAlive())
            {
                Log.Info($"'{SceneObject.Path}' takes in '{other.SceneObject.Name}'.", this);
                Tweens.Kill(other.Transform);
                other.EliminarContenido();
            }
            CustomEnterExecution();
        }
        finally
        {
            // also when cut short: a reaction switched off mid-way must not keep the input
            if (held && line.IsAlive()) line.RemoveMovementBlocker();
        }
        SpeechIcons.CheckAll();
    }
}
