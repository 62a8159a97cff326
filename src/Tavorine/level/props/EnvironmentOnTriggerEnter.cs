using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Props;

/// <summary>
/// The general enter/exit zone: event lists for a content entering, leaving, and for the end of the move that
/// brought it in, filtered by content tags or by a set of tags that must all be inside at once.
/// </summary>
public sealed class EnvironmentOnTriggerEnter : Component, ITriggerReceiver
{
    public bool keep_trigger_count;
    private int trigger_count;
    public List<string> checkIds = new();
    public string onEnterCondition = "";
    public EventList onEnter = new();
    public string onExitCondition = "";
    public EventList onExit = new();
    public bool ignoreUntilExit;
    public bool listen_to_movement_end_events;
    private bool execute_movement_end_event;
    public string onMovementEndEnterCondition = "";
    public EventList onMovementEndEnter = new();
    private MultipleTagTriggerCheck? multiple_tag;
    public int tags_on_trigger;

    private SlotLine.MovementEnd? _onEndPass;
    private bool _listening;

    public int TriggerCount => trigger_count;
    public bool EndOfMoveArmed => execute_movement_end_event;

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
        // contents carry no body of their own: the zone's body is what makes a sliding box touch it
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
        multiple_tag = GetComponent<MultipleTagTriggerCheck>();
    }

    protected override void OnEnable()
    {
        if (!listen_to_movement_end_events) return;
        SlotLine.OnMovementEnd_EndPass += _onEndPass ??= EndPass;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        SlotLine.OnMovementEnd_EndPass -= _onEndPass;
        _listening = false;
    }

    /// <summary>Runs the enter list and then the end-of-move list, without conditions or filters.</summary>
    public void ManualOnEnter()
    {
        onEnter?.Invoke();
        onMovementEndEnter?.Invoke();
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!Counts(other)) return;
        if (keep_trigger_count) trigger_count++;
        if (ignoreUntilExit) return;
        var c = other.SceneObject.GetComponent<Contenido>();
        if (c == null) return;
        if (multiple_tag != null)
        {
            int before = tags_on_trigger, all = multiple_tag.tags.Length;
            if (Array.IndexOf(multiple_tag.tags, c.contenido_tag) >= 0) tags_on_trigger++;
            if (before == all || tags_on_trigger != all) return;
        }
        else if (!Accepts(c)) return;
        if (!Conditions.Holds(onEnterCondition, this)) return;
        if (listen_to_movement_end_events) execute_movement_end_event = true;
        Log.Info($"Zone '{SceneObject.Path}': '{c.SceneObject.Name}' came in.", this);
        onEnter?.Invoke();
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!Counts(other)) return;
        if (keep_trigger_count)
        {
            trigger_count--;
            if (trigger_count >= 1) return;
        }
        ignoreUntilExit = false;
        var c = other.SceneObject.IsAlive() ? other.SceneObject.GetComponent<Contenido>() : null;
        if (c == null) return;
        if (multiple_tag != null)
        {
            int before = tags_on_trigger, all = multiple_tag.tags.Length;
            if (Array.IndexOf(multiple_tag.tags, c.contenido_tag) >= 0) tags_on_trigger--;
            if (before != all || tags_on_trigger >= all) return;
        }
        else if (!Accepts(c)) return;
        if (Conditions.Holds(onExitCondition, this)) onExit?.Invoke();
    }

    // cells and other zones lying still inside the zone are not arrivals
    private static bool Counts(TriggerContact other) =>
        other.Collider.Body != null || (other.SceneObject.IsAlive() && other.SceneObject.GetComponent<Contenido>() != null);

    private bool Accepts(Contenido c) => checkIds == null || checkIds.Count == 0 || checkIds.Contains(c.contenido_tag);

    private void EndPass()
    {
        if (!execute_movement_end_event) return;
        execute_movement_end_event = false;
        if (Conditions.Holds(onMovementEndEnterCondition, this)) onMovementEndEnter?.Invoke();
    }
}
