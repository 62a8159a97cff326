using Engine.Core;
using Engine.Physics;

namespace Tavorine.Level.Bosses;

/// <summary>One of the worm room's zones: counts the hero in and out for its <see cref="WormMasterCounter"/>.</summary>
public sealed class WormTriggerCounter : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";

    public WormMasterCounter? master_counter;

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
        // contents carry no body of their own: the zone's body is what makes the hero's slide touch it
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (master_counter.IsAlive() && other.CompareTag(PlayerTag)) master_counter.current_trigger_count++;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (master_counter.IsAlive() && other.Collider.IsAlive() && other.CompareTag(PlayerTag)) master_counter.current_trigger_count--;
    }
}
