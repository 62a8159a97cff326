using Engine.Core;
using Engine.Events;
using Engine.Scenes;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// The common verb of level scripting: an event list guarded by a condition, optionally chained to the event of an
/// object in another scene. The chain stops at a switched-off link, a failing condition, a link not loaded, or a
/// link it already ran in this call (a ring would otherwise run for ever).
/// </summary>
public sealed class GenericEvent : Component
{
    public bool executeOnEnable;
    public string luaCondition = "";
    public EventList OnExecute = new();
    public CrossSceneRef? other_scene_event;

    private GameMasterManager.NewSceneLoaded? _onAreaSelected;
    private bool _subscribed;
    private bool _reportedRing;

    protected override void OnEnable()
    {
        if (!executeOnEnable) return;
        GameMasterManager._3_ActiveAreaSelected += _onAreaSelected ??= Execute;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        GameMasterManager._3_ActiveAreaSelected -= _onAreaSelected;
        _subscribed = false;
    }

    /// <summary>Runs this event and then its chain, each link only while enabled and its condition holds.</summary>
    public void Execute()
    {
        GenericEvent? current = this;
        List<GenericEvent>? ran = null;
        while (current != null)
        {
            if (!current.Enabled || current.IsDestroyed || !Conditions.Holds(current.luaCondition, current)) return;
            Log.Info($"Event '{current.SceneObject.Path}' runs.", current);
            current.OnExecute?.Invoke();
            var next = current.other_scene_event is { IsSet: true } link ? link.Resolve<GenericEvent>() : null;
            if (next == null) return;
            (ran ??= new List<GenericEvent> { this }).Add(current);
            if (ran.Contains(next))
            {
                if (!_reportedRing)
                {
                    _reportedRing = true;
                    Log.Warning($"{Conditions.Describe(this)}: the chain of events comes back to '{next.SceneObject.Path}'; it stops there.", this);
                }
                return;
            }
            current = next;
        }
    }

    /// <summary>Runs the event only when its object is active in the hierarchy (for lists that fire while it is off).</summary>
    public void ExecuteIfActive()
    {
        if (SceneObject.ActiveInHierarchy) Execute();
    }
}
