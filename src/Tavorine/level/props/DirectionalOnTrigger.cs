using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A trigger zone on the grid that may take a move input for itself: while the hero stands in it, a press in one
/// of the watched directions runs the zone's event instead of a move (while its condition holds), or, with
/// <see cref="execute_on_start"/>, arms it to run at the start of the next move.
/// </summary>
public class DirectionalOnTrigger : Component, ITriggerReceiver
{
    public bool execute_on_start;
    private bool waiting_for_event;
    public Direccion checkDir;
    public string eventCondition = "";
    public EventList onTrigger = new();

    private SlotLine.Movement? _onStart;
    private bool _listening;

    /// <summary>Armed and waiting for the next move start.</summary>
    public bool WaitingForEvent => waiting_for_event;

    protected override void OnEnable()
    {
        if (!execute_on_start) return;
        SlotLine.OnMovementStart += _onStart ??= MovementStart;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (_listening)
        {
            SlotLine.OnMovementStart -= _onStart;
            _listening = false;
        }
        // a zone switched off (often by its own event) must not keep the hero's input
        var line = SlotLine.instance;
        if (line.IsAlive() && line.current_directional_trigger == this) line.current_directional_trigger = null;
    }

    protected override void OnDestroyed() => OnDisable();

    /// <summary>Takes a watched direction: true when the trigger acted, so the grid starts no move for it.</summary>
    public virtual bool Execute()
    {
        if (eventCondition is { Length: > 0 } && !Conditions.Holds(eventCondition, this)) return false;
        if (execute_on_start)
        {
            waiting_for_event = true;
            Log.Info($"Zone '{SceneObject.Path}' takes the move and waits for the next one.", this);
            return true;
        }
        Log.Info($"Zone '{SceneObject.Path}' takes the move.", this);
        onTrigger?.Invoke();
        return true;
    }

    /// <summary>Whether <paramref name="dir"/> is one of the watched directions.</summary>
    public bool Watches(Vector3 dir) =>
        (MathX.SameDirection(dir, MathX.Up) && checkDir.up) || (MathX.SameDirection(dir, MathX.Down) && checkDir.down)
        || (MathX.SameDirection(dir, MathX.Right) && checkDir.right) || (MathX.SameDirection(dir, MathX.Left) && checkDir.left);

    private void MovementStart(Vector3 direction)
    {
        if (!waiting_for_event) return;
        // armed once, run once: left armed it would fire at every later move
        waiting_for_event = false;
        onTrigger?.Invoke();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && IsHero(other)) line.current_directional_trigger = this;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && line.current_directional_trigger == this && other.Collider.IsAlive() && IsHero(other))
            line.current_directional_trigger = null;
    }

    private static bool IsHero(TriggerContact other) =>
        other.SceneObject.GetComponent<Contenido>() is { contenido_tag: Contenido.HeroTag };
}
