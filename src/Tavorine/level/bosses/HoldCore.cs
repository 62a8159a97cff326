using Engine.Core;
using Engine.Events;
using Engine.Physics;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A boss core: a carried block piece (one hanging under a carrier tagged "Finish") pushed into its zone is a hit;
/// each hit runs its own event list, and the hit that reaches <see cref="required_amount"/> breaks the piece's group
/// unless the core <see cref="only_event"/>.
/// </summary>
public sealed class HoldCore : Component, ITriggerReceiver
{
    /// <summary>Tag of the carrier: only pieces hanging under it count.</summary>
    public const string CarrierTag = "Finish";

    public bool only_event;
    public EventList[] on_hit_events = System.Array.Empty<EventList>();
    public int required_amount = 3;
    public int current_hit;

    public void OnTriggerEnter(TriggerContact other)
    {
        // a piece broken earlier in the same step has left play
        if (!other.SceneObject.ActiveInHierarchy) return;
        var parent = other.Transform.Parent;
        if (parent == null || !parent.SceneObject.CompareTag(CarrierTag)) return;
        if (current_hit < on_hit_events.Length) on_hit_events[current_hit]?.Invoke();
        current_hit++;
        Log.Info($"Core '{SceneObject.Name}' hit {current_hit} of {required_amount}.", this);
        if (only_event || current_hit < required_amount) return;
        var piece = other.SceneObject.GetComponent<BreakStaticPiece>();
        if (piece != null) piece.ForceRelease();
        else Log.Warning($"Core '{SceneObject.Name}': '{other.SceneObject.Path}' is no block piece; nothing breaks.", this);
    }

    public void OnTriggerExit(TriggerContact other) { }
}
