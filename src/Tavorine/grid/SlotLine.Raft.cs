using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>
    /// A direction while the hero stands on a raft: a line move when a cell of the active area lies ahead, the
    /// whole raft one cell over open water, or a bump against whatever is in the way.
    /// </summary>
    public void MoveRaft(Vector3 dir)
    {
        var cell = mainObj.IsAlive() ? mainObj.mySlot : null;
        if (!cell.IsAlive() || !cell.is_raft_slot) return;
        var q = mainObj!.Transform.Position + dir;
        var ahead = SlotUtils.GetSlot(q);
        if (ahead != null)
        {
            if (ahead.myArea.IsAlive() && ahead.myArea == Area.active_area) MoveInit(cell, last_input_direction, true);
            else StartRoutine(RaftBlockedMovement(dir));
            return;
        }
        var floating = SlotUtils.GetContenido(q);
        if (floating != null)
        {
            floating.Bump(dir, false);
            StartRoutine(RaftBlockedMovement(dir));
            return;
        }
        if (!is_fishing && OpenWaterAt(q))
        {
            var next = q + dir;
            // the last cell of water before the border: the held direction must not bump the raft there
            if (SlotUtils.GetSlot(next) != null || SlotUtils.GetContenido(next) != null || !OpenWaterAt(next))
                release_required = true;
            StartRoutine(MoveRaftCoroutine(dir));
            return;
        }
        StartRoutine(RaftBlockedMovement(dir));
    }

    /// <summary>The raft bump a water current asks for.</summary>
    public void BlockRaft(Vector3 dir) => StartRoutine(RaftBlockedMovement(dir));

    private static bool OpenWaterAt(Vector3 p) =>
        PhysicsQuery.OverlapBox(new Vector2(p.X, p.Y), new Vector2(0.1f), 0f, 1 << WaterLayer) != null;

    /// <summary>The water-area zone at a point, when it names an area.</summary>
    private static Area? WaterAreaAt(Vector3 p)
    {
        var hit = PhysicsQuery.OverlapBox(new Vector2(p.X, p.Y), new Vector2(0.125f), 0f, 1 << WaterAreaLayer);
        var zone = hit?.SceneObject.GetComponent<WaterAreaTrigger>();
        return zone != null && zone.myArea.IsAlive() ? zone.myArea : null;
    }

    /// <summary>The raft slides one cell; entering another area's water switches areas under a cover.</summary>
    public IEnumerator MoveRaftCoroutine(Vector3 dir)
    {
        var sequence = master_tween = Tweens.Sequence();
        sequence.TimeScale = current_timeScale;
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.raft_movement);
        on_movement = true;
        bool ended = false;
        try
        {
            RaiseRaftMovement();
            RaiseMovementStart(dir);
            var raft = mainObj.IsAlive() ? mainObj.mySlot?.Transform.Parent?.Parent : null;
            if (raft != null)
            {
                sequence.Insert(0f, Tweens.Move(raft, raft.Position + dir, duracionTraslado));
                var area = WaterAreaAt(raft.Position + dir);
                if (area != null && area != Area.active_area)
                {
                    var cover = Transition.instance;
                    if (cover.IsAlive()) cover.StartLocalTransition(duracionTraslado * 0.5f, true);
                    area.SceneObject.SetActive(true);
                    yield return area.StartRoutine(area.ShowAreaRoutine());
                    yield return sequence;
                    if (cover.IsAlive()) cover.EndLocalTransition(duracionTraslado * 0.5f, true);
                }
            }
            yield return sequence;
            on_movement = false;
            last_completed_direction = dir;
            ended = true;
            OnMovementEnd();
        }
        finally
        {
            if (!ended) on_movement = false;
        }
    }

    /// <summary>The raft nudges half a cell toward the border and back; no move event.</summary>
    public IEnumerator RaftBlockedMovement(Vector3 dir)
    {
        duracionTraslado = 0.125f;
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.water_border);
        on_movement = true;
        release_required = true;
        var raft = mainObj.IsAlive() ? mainObj.mySlot?.Transform.Parent?.Parent : null;
        var home = raft?.Position ?? Vector3.Zero;
        try
        {
            float half = duracionTraslado * 0.5f;
            if (raft != null) Tweens.Move(raft, home + dir * 0.5f, half);
            yield return new WaitSeconds(half);
            if (raft != null) Tweens.Move(raft, home, half);
            yield return new WaitSeconds(half);
            yield return new WaitSeconds(regular_delay);
        }
        finally
        {
            // cut short, the raft must not stay half way into the border
            if (raft != null && raft.Position != home)
            {
                Tweens.Kill(raft);
                raft.Position = home;
            }
            on_movement = false;
        }
    }
}
