using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Props;

/// <summary>
/// A call point over open water beside the shore: the hero on foot uses it to bring the raft to it. Its hologram
/// shows while the water under it is open.
/// </summary>
public sealed class RaftCaller : Component
{
    public SceneObject? raft;
    public SceneObject? hologram;
    public ParticleEmitter? call_raft_effect;
    public SimpleInteraction? si;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= Check;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame()
    {
        if (raft == null)
            Log.Error($"Raft caller '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' names no raft to call.", SceneObject);
        Check();
    }

    private static Slot? HeroCell()
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        return hero.IsAlive() ? hero!.mySlot : null;
    }

    /// <summary>The hologram and the interaction follow whether the raft already lies here and the hero is ashore.</summary>
    public void Check()
    {
        si ??= GetComponent<SimpleInteraction>();
        bool open_water = SlotUtils.GetSlot(Transform.Position) == null;
        if (si != null) si.can_interact_with_x = open_water;
        if (hologram != null) hologram.SetActive(open_water);

        var cell = HeroCell();
        if (!cell.IsAlive()) return;
        if (si != null)
        {
            si.can_interact_with_x = hologram != null && hologram.ActiveInHierarchy && !cell!.is_raft_slot;
            var manager = InteractionManager.instance;
            if (manager.IsAlive() && manager.interaction == si) manager.Check();
        }
    }

    /// <summary>Brings the raft under the call point.</summary>
    public void MoveRaft()
    {
        if (hologram == null || !hologram.ActiveInHierarchy || raft == null) return;
        var cell = HeroCell();
        if (cell.IsAlive() && cell!.is_raft_slot) return;
        Log.Info($"'{SceneObject.Path}' calls '{raft.Name}'.", this);
        if (call_raft_effect.IsAlive()) call_raft_effect!.Play();
        raft.SetActive(false);
        raft.Transform.Position = Transform.Position;
        raft.SetActive(true);
        hologram.SetActive(false);
        if (si != null) si.can_interact_with_x = false;
    }
}
