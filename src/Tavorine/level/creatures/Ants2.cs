/*
 * Re-evaluates the ant columns at the end of every move while the component is enabled: EndPass
 * reads the bridge triggers and tells each column's AntsShow to show or hide. The active state of
 * the two checkpoint objects is the only stage record, so the ShowCheckpoint methods open a stage
 * by switching one on. The third checkpoint opens no columns and raises OnComplete instead.
 */
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>
/// Ant columns that cross a gap once the hero has laid bridges on their spots, in three stages opened by
/// checkpoints: the first two columns at once, the third after the first checkpoint, the last two after the second.
/// </summary>
public sealed class Ants2 : Component
{
    public AntTrigger? bridge_1;
    public AntTrigger? bridge_2;
    public AntTrigger? bridge_3;
    public AntTrigger? bridge_4;
    public AntTrigger? bridge_5;
    public SceneObject? raft_1;
    public SceneObject? raft_2;
    public SceneObject? raft_3;
    public SceneObject? raft_4;
    public SceneObject? raft_5;
    public SceneObject? checkpoint_1;
    public SceneObject? checkpoint_2;
    public Contenido? check_1;
    public Contenido? check2;
    public Contenido? check_3;
    public SceneObject? pop_1;
    public SceneObject? pop_2;
    public SceneObject? pop_3;
    public EventList OnComplete = new();

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    private static bool On(AntTrigger? t) => t.IsAlive() && t!.on_trigger;

    private static bool Active(SceneObject? o) => o.IsAlive() && o!.ActiveInHierarchy;

    private static void Follow(SceneObject? column, bool show)
    {
        var ants = column.IsAlive() ? column!.GetComponent<AntsShow>() : null;
        if (ants == null) return;
        if (show) ants.Show(); else ants.Hide();
    }

    /// <summary>
    /// Runs on each move, which works because Show and Hide return early when the column is already
    /// in that state. With bridge_1 on and bridge_2 off, raft_1 shows and raft_2 hides; losing
    /// bridge_1 hides both. Columns behind a closed checkpoint are left as they are, not hidden.
    /// </summary>
    public void EndPass()
    {
        Follow(raft_1, On(bridge_1));
        Follow(raft_2, On(bridge_1) && On(bridge_2));
        if (!Active(checkpoint_1)) return;
        Follow(raft_3, On(bridge_3));
        if (!Active(checkpoint_2)) return;
        Follow(raft_4, On(bridge_4));
        Follow(raft_5, On(bridge_4) && On(bridge_5));
    }

    public void ShowCheckpoint1() => ShowCheckpoint(checkpoint_1, check_1, pop_1);

    public void ShowCheckpoint2() => ShowCheckpoint(checkpoint_2, check2, pop_2);

    /// <summary>
    /// Has no checkpoint object, so check_3 being switched on is what blocks a repeat.
    /// </summary>
    public void ShowCheckpoint3()
    {
        if (!check_3.IsAlive() || check_3!.SceneObject.ActiveSelf) return;
        Pop(check_3, pop_3);
        OnComplete.Invoke();
    }

    private static void ShowCheckpoint(SceneObject? checkpoint, Contenido? check, SceneObject? pop)
    {
        if (!checkpoint.IsAlive() || checkpoint!.ActiveSelf) return;
        if (check.IsAlive()) Pop(check!, pop);
        // Must come before Show, which starts no routine on an inactive column.
        checkpoint.SetActive(true);
        checkpoint.GetComponent<AntsShow>()?.Show();
    }

    private static void Pop(Contenido check, SceneObject? pop)
    {
        check.PlaceHere();
        // The emitter is looked for under the second child, so child order matters; with fewer
        // than two children the particles are skipped.
        if (check.Transform.ChildCount > 1) check.Transform.GetChild(1).SceneObject.GetComponentInChildren<ParticleEmitter>(includeInactive: true)?.Play();
        pop?.SetActive(true);
        check.BigBounce();
    }
}
