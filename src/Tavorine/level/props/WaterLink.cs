using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// One end of a water passage: a hero on a raft who floats into it comes out at the partner link, on the
/// partner's raft. The partner must name this link back. Arriving (or starting) inside the zone does not send her
/// back until a move has ended.
/// </summary>
public sealed class WaterLink : Component, ITriggerReceiver
{
    public WaterLink? other_link;
    public Raft? raft;
    public Raft? default_raft;
    public bool ignore_next = true;

    private SlotLine.MovementEnd? _onEnd;
    private GameMasterManager.NewSceneLoaded? _onLoaded;

    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= CleanFlag;
        GameMasterManager._2_SaveDataLoaded += _onLoaded ??= SetLink;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        GameMasterManager._2_SaveDataLoaded -= _onLoaded;
    }

    public Raft? Raft() => raft;

    public void CleanFlag() => ignore_next = false;

    /// <summary>After a load the raft that lies in the zone, if any, is the one waiting here.</summary>
    public void SetLink()
    {
        var scale = Transform.LocalScale;
        var cell = SlotUtils.GetSlotAnyZ(Transform.Position, new Vector2(scale.X, scale.Y));
        if (cell != null) raft = Props.Raft.Of(cell);
    }

    protected override void OnFirstFrame()
    {
        if (!raft.IsAlive()) raft = default_raft;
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
        var arriving = Props.Raft.Of(cell);
        if (arriving == null) return;
        if (!other_link.IsAlive()) return;
        if (!other_link!.raft.IsAlive()) other_link.raft = other_link.default_raft;
        if (!other_link.raft.IsAlive()) return;
        raft = arriving;
        Log.Info($"The raft floats through '{SceneObject.Path}' to '{other_link.SceneObject.Path}'.", this);
        line!.StartRoutine(TransitionSO.Instance.WaterTransitionRoutine(this));
    }

    public void OnTriggerExit(TriggerContact other) { }
}
