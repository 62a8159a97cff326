using Engine.Core;
using Engine.Physics;

namespace Tavorine.Level.Creatures;

/// <summary>A spot where the hero lays a bridge for the ants: on while a collider tagged "Bridge" is in its zone.</summary>
public sealed class AntTrigger : Component, ITriggerReceiver
{
    public const string BridgeTag = "Bridge";

    public bool on_trigger;

    // two bridges may overlap the spot: it stays on until the last one has gone
    private int _inside;

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
        // contents carry no body of their own: the zone's body is what makes a laid bridge touch it
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    protected override void OnDisable()
    {
        _inside = 0;
        on_trigger = false;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag(BridgeTag)) return;
        _inside++;
        on_trigger = true;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!other.CompareTag(BridgeTag)) return;
        if (_inside > 0) _inside--;
        on_trigger = _inside > 0;
    }
}
