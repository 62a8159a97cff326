using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>
    /// One line move through <paramref name="starting_slot"/>: the row for a horizontal <paramref name="dir"/>, the
    /// column for a vertical one, plus the companion's line while one is linked and it shares no cell with the
    /// first. Listeners of the first two before-start events may veto it; a refused move nudges, an allowed one
    /// slides. Returns in the same frame; the rest runs in routines. <paramref name="new_sequence"/> false joins the running move's sequence.
    /// </summary>
    public void MoveInit(Slot? starting_slot, Vector3 dir, bool new_sequence)
    {
        // a move from nowhere (a content between cells) is no move at all
        if (!starting_slot.IsAlive()) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"A move through '{starting_slot.SceneObject.Path}' was asked of a grid controller that is switched off.", this);
            return;
        }

        // a sequence that has ended takes no more tweens: a joining move then opens its own
        if (new_sequence || _sequence == null || _sequence.IsFinished) NewMoveSequence().TimeScale = current_timeScale;
        on_movement = true;
        List<List<Slot>>? lines = null;
        bool handedOver = false;
        try
        {
            RaiseBeforeLineSetup(dir);
            var main = SlotUtils.GetEntireLine(dir, starting_slot, true, RentLine());
            // one-sided links (a portal beside a hole, a room link) can lead the walk away from its start cell;
            // the start then takes no part in the move and must not stay marked for it
            if (!main.Contains(starting_slot)) starting_slot.movement_init_slot = false;
            lines = RentLineSet();
            lines.Add(main);

            if (HandsOverToScene(starting_slot, dir, main))
            {
                handedOver = true;
                return;
            }

            var companion = CompanionCell();
            if (companion != null && !main.Contains(companion))
            {
                // a "block_loop" content ends both lines on its own cell: two lines sharing a cell would each move
                // its tile, losing one and doubling another, so the companion then moves with no line of its own
                var second = SlotUtils.GetEntireLine(dir, companion, false, RentLine());
                if (second.Count > 0 && !SharesCell(main, second))
                {
                    SlotUtils.MarkForMovement(second, companion);
                    if (!second.Contains(companion)) companion.movement_init_slot = false;
                    lines.Add(second);
                }
                else ReturnLine(second);
            }

            RaiseBeforeMovementStart_1(last_input_direction);
            RaiseBeforeMovementStart_2(last_input_direction);

            var mds = RentRecords(lines.Count);
            var hero = mainObj.IsAlive() ? mainObj : null;
            for (int i = 0; i < lines.Count; i++)
            {
                mds[i] = CreateMovementData(lines[i], dir, i == 0 && hero != null && starting_slot.myContenido == hero);
                mds[i].slots_lent = true;
            }

            for (int i = 0; i < mds.Length; i++)
            {
                if (mds[i].movement_blocked || !CheckStickyBehaviour(mds[i].slots, dir))
                {
                    movement_blocked_this_frame = true;
                    break;
                }
            }

            if (movement_blocked_this_frame)
            {
                RaiseMovementCancelled(last_input_direction);
                foreach (var md in mds)
                {
                    ClearLineFlags(md.slots);
                    StartNudge(md);
                }
                // each nudge holds its own copy of its record
                ReturnRecords(mds);
                handedOver = true;
                last_completed_direction = dir;
                return;
            }

            RaiseBeforeMovementStart_3(last_input_direction);
            for (int i = 0; i < mds.Length; i++) SetMovementDataUp(ref mds[i]);
            // before the slide starts, so the move-start listeners already read this move's direction
            last_completed_direction = dir;
            handedOver = true;
            StartPooledRoutine(RentMove().For(mds, lentRecords: true));
        }
        finally
        {
            // an error before the routines took the move over must not leave the grid moving for ever
            if (!handedOver)
            {
                if (lines != null) foreach (var l in lines) ClearLineFlags(l);
                on_movement = false;
            }
            if (lines != null) ReturnLineSet(lines);
        }
    }

    /// <summary>
    /// A move of the hero out through a room link into a scene that is not loaded is the scene change's, not a
    /// slide. Only from the hero's own cell, and only to a scene the build list knows.
    /// </summary>
    private bool HandsOverToScene(Slot start, Vector3 dir, List<Slot> line)
    {
        var link = start.GetComponent<SlotLink>();
        if (link == null || link.manual_slot_set.IsAlive()) return false;
        bool along = (link.up && MathX.SameDirection(dir, MathX.Up)) || (link.down && MathX.SameDirection(dir, MathX.Down))
            || (link.left && MathX.SameDirection(dir, MathX.Left)) || (link.right && MathX.SameDirection(dir, MathX.Right));
        if (!along || !mainObj.IsAlive() || start.myContenido != mainObj) return false;
        var scene = link.scene;
        if (string.IsNullOrEmpty(scene)) return false;
        if (SceneFlow.BuildIndexOf(scene) < 0)
        {
            Log.Warning($"The room link on '{start.SceneObject.Path}' names the scene '{scene}', which the build list does not hold; the move slides as usual.", link);
            return false;
        }
        if (SceneFlow.IsLoaded(scene)) return false;

        // the old scene goes with the change; its cells must not stay marked meanwhile
        ClearLineFlags(line);
        on_movement = false;
        if (GameMasterManager.instance.IsAlive()) GameMasterManager.instance.LoadConnectedScene(link);
        return true;
    }

    /// <summary>The cell of the linked companion's content; none while nothing is linked or it stands on no cell.</summary>
    private Slot? CompanionCell()
    {
        var follow = tavorine_follow;
        if (!follow.IsAlive()) return null;
        var c = follow.myContenido.IsAlive() ? follow.myContenido : follow.GetComponent<Contenido>();
        var cell = c.IsAlive() ? c.mySlot : null;
        return cell.IsAlive() ? cell : null;
    }

    private static bool SharesCell(List<Slot> a, List<Slot> b)
    {
        foreach (var s in b)
            if (a.Contains(s)) return true;
        return false;
    }

    private static void ClearLineFlags(List<Slot> line)
    {
        foreach (var s in line)
        {
            if (!s.IsAlive()) continue;
            s.on_movement_list = false;
            s.movement_init_slot = false;
        }
    }

    /// <summary>
    /// Whether the controlled content can travel with a line: a line without her cell always can; on her cell
    /// she must be able to move in <paramref name="dir"/>, and when she cannot she bumps on her own.
    /// </summary>
    public bool CheckStickyBehaviour(List<Slot> slots, Vector3 dir)
    {
        if (!mainObj.IsAlive()) return true;
        var cell = mainObj.mySlot;
        if (!cell.IsAlive() || !slots.Contains(cell)) return true;
        var c = cell.myContenido;
        if (!c.IsAlive()) return false;
        if (CanMove(c, dir)) return true;
        StartBump(dir);
        return false;
    }
}
