/*
 * OnTriggerEnter checks the contact and starts MoveRoutine, which waits out any slide in progress,
 * hands the content's cell and dir_to_move to ScriptedMove, and waits for that slide to end before
 * raising OnFinishMove. The grid controller, SlotLine.instance, is looked up once and checked
 * again after each wait because it may be gone by then.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A zone that, the first time the driven content walks in, moves a content's line one step with input held,
/// then reports and switches itself off.
/// </summary>
public sealed class MoveTavorineTrigger : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";

    public Contenido? to_move;
    public Vector3 dir_to_move = MathX.Right;
    public EventList OnFinishMove = new();

    private BoxCollider? _zone;
    private bool _fired;

    protected override void OnCreate()
    {
        _zone = GetComponent<BoxCollider>();
        // A zone already on the object keeps its own trigger setting; only one added here is made
        // a trigger.
        if (_zone == null)
        {
            _zone = AddComponent<BoxCollider>();
            _zone.IsTrigger = true;
        }
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (_fired || !other.SceneObject.IsAlive() || other.SceneObject.Tag != PlayerTag) return;
        // Set before the routine starts and never cleared, so contacts during the wait, or after
        // the object is activated again, do nothing.
        _fired = true;
        if (_zone != null) _zone.Enabled = false;
        StartRoutine(MoveRoutine());
    }

    public void OnTriggerExit(TriggerContact other) { }

    private IEnumerator MoveRoutine()
    {
        var line = SlotLine.instance;
        // Remembers whether this routine added a blocker, so the finally block removes only its
        // own.
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        bool moved = false;
        try
        {
            while (line.IsAlive() && line!.on_movement) yield return null;
            if (!line.IsAlive()) yield break;
            // The cell is read only now because the slide just waited for may have changed it.
            // Leaving here still runs the finally block, but the list does not run and the object
            // stays active.
            if (!to_move.IsAlive() || !to_move!.mySlot.IsAlive())
            {
                Log.Error($"{Conditions.Describe(this)}: the content to move stands on no cell; nothing moves.", this);
                yield break;
            }
            ScriptedMove.Start(line!, to_move.mySlot!, dir_to_move);
            // the move starts its slide a frame or two later
            yield return null;
            while (line.IsAlive() && line!.on_movement) yield return null;
            moved = true;
        }
        finally
        {
            if (held && line.IsAlive()) line!.RemoveMovementBlocker();
        }
        if (!moved) yield break;
        OnFinishMove?.Invoke();
        SceneObject.SetActive(false);
    }
}
