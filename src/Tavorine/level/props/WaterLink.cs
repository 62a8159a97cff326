using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// One end of a water passage: a hero on a raft who floats into it comes out at the partner link, on the
/// partner's raft. The partner must name this link back.
/// </summary>
public sealed class WaterLink : Component, ITriggerReceiver
{
    public WaterLink? other_link;
    public Raft? raft;
    public bool ignore_next;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += ClearIgnore;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= ClearIgnore;

    private void ClearIgnore() => ignore_next = false;

    protected override void OnFirstFrame()
    {
        if (!other_link.IsAlive())
            Log.Error($"Water link '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' has no partner link: the passage is closed.", SceneObject);
        if (!raft.IsAlive())
            Log.Error($"Water link '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' has no raft to bring the hero out on.", SceneObject);
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (ignore_next || !other.CompareTag("Player")) return;
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        var cell = hero.IsAlive() ? hero!.mySlot : null;
        var arriving = Raft.Of(cell);
        if (arriving == null) return;
        if (!other_link.IsAlive() || !other_link!.raft.IsAlive()) return;
        raft = arriving;
        line!.StartRoutine(TransitionSO.Instance.WaterTransitionRoutine(this));
    }

    public void OnTriggerExit(TriggerContact other) { }
}
