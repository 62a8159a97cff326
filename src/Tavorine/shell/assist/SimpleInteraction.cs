using Engine.Core;
using Engine.Events;
using Tavorine.Grid;

namespace Tavorine.Shell.Assist;

/// <summary>Base of everything the hero can interact with.</summary>
public class SimpleInteraction : Component
{
    /// <summary>Interaction candidates live on this layer.</summary>
    public const int InteractionLayer = 6;

    public int priority;
    public bool can_interact_with_x = true;
    public EventList OnInteraction = new();
    public bool same_tile;
    public bool always_on;
    public bool look_at_yorna_if_actor = true;
    public float cooldown;

    protected override void OnCreate()
    {
        SceneObject.Layer = InteractionLayer;
        // the manager finds candidates by their colliders: one without any would never be offered
        if (GetComponent<Engine.Physics.Collider>() == null)
        {
            var zone = AddComponent<Engine.Physics.BoxCollider>();
            zone.Size = new System.Numerics.Vector2(0.5f, 0.5f);
            zone.IsTrigger = true;
        }
    }

    protected override void OnFrame()
    {
        // the cooldown stands still while the grid is held without a move running
        var line = SlotLine.instance;
        bool held = line.IsAlive() && line.isBusyNotMoving();
        if (!held && cooldown > 0f) cooldown -= EngineHost.Current.DeltaTime;

        var manager = InteractionManager.instance;
        if (manager.IsAlive() && manager.can_show_interaction && always_on && can_interact_with_x && InShownRoom()) manager.ShowIconSimple(this);
    }

    /// <summary>
    /// An always-on prompt claims the interaction only from the room the hero is in: one in a room beside it (kept
    /// with its cells hidden) would otherwise answer her presses from there.
    /// </summary>
    protected virtual bool InShownRoom() => true;

    public virtual void CanInteractUpdate(bool new_value) => can_interact_with_x = new_value;

    public virtual void Interact()
    {
        OnInteraction.Invoke();
        InteractionManager.instance?.Check();
    }

    public void SetAlwaysOn(bool new_value) => always_on = new_value;
}
