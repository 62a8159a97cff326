using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Contents;

namespace Tavorine.Level.Props;

/// <summary>
/// Hands each content that enters its zone to an event list (a reaction's <c>ExecuteOnTriggerEnter</c>, say), so a
/// scene can wire an arrival to whatever takes a content.
/// </summary>
public sealed class ContentArrival : Component, ITriggerReceiver
{
    public EventList<Contenido> onArrive = new();

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
        // contents carry no body of their own: the zone's body is what makes a sliding box touch it
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        var c = other.SceneObject.GetComponent<Contenido>();
        if (c.IsAlive()) onArrive?.Invoke(c);
    }

    public void OnTriggerExit(TriggerContact other) { }
}
