/*
 * Runs a two-line drawing puzzle from the use of a stone to its ending. StartRune checks that a
 * run may begin, blocks grid movement and seeds both lines; from then on OnAfterFrame keeps the
 * line ends on the tips and turns each fresh stick push into one Run. Run asks Step about one cell
 * at a time for each line, and Step grows, shortens or bumps the line. A run ends either in
 * ReleaseRune, which undoes it, or in CompleteRune and Ending, and both give back the movement
 * blocker taken at the start. The cell lists, the line points and the tip transforms describe the
 * same path and must change together.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Input;
using Tavorine.Story;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// Two rune stones: using one holds the grid and the stick draws two glowing lines at once, A from the stone used
/// and B from its partner, B mirroring A left for right. Each push runs both lines cell by cell until something
/// stops them; when one tip steps onto the other the lines are joined, the puzzle's event list fires and the
/// static blocks the lines passed over burst. Children 0 and 1 hold the effects of line A and line B (error, on,
/// off, tip, success, tip error, back).
/// </summary>
public sealed class ConnectRune : Component
{
    /// <summary>
    /// A live content with this tag lets a line pass over its cell and is remembered for clearing;
    /// a live content with another tag stops the line.
    /// </summary>
    public const string StaticBlockTag = "static_block";

    public SceneObject? success_end_vfx;
    /// <summary>
    /// The fields stand in the order of the holder's children, 0 to 6, which FindEffects relies on;
    /// an effect whose child is missing or has no particle emitter stays null.
    /// </summary>
    public ParticleEmitter? rune_a_error, rune_a_on, rune_a_off, rune_a_tip, rune_a_success, rune_a_tip_error, rune_a_back;
    public ParticleEmitter? rune_b_error, rune_b_on, rune_b_off, rune_b_tip, rune_b_success, rune_b_tip_error, rune_b_back;
    public SoundEmitter? spark_emitter;
    public SoundEmitter? loop_emitter;
    /// <summary>
    /// Counts the Run and BumpRoutine routines still working. The stick is ignored while it is
    /// above zero, so a routine that raises it must also lower it on its way out.
    /// </summary>
    public int busy_count;
    public Contenido? viz;
    public LineRenderer? line_a;
    public LineRenderer? line_b;
    public EventList OnComplete = new();
    /// <summary>
    /// Set when a run starts: the stick is not read until action_a has been seen up, so the press
    /// that used the stone has to end first.
    /// </summary>
    public bool wait_for_enter_release;
    /// <summary>
    /// Set by each push and cleared once the stick is at rest, so a held stick gives one run of the
    /// lines, not a stream of them.
    /// </summary>
    public bool wait_for_input_release;
    /// <summary>
    /// The cells of line A in path order: the stone's cell first, the tip's cell last. The entry
    /// before the last is the one a line may step back onto.
    /// </summary>
    public List<Slot> used_slots_a = new();
    public List<Slot> used_slots_b = new();
    public Transform? p_a;
    public Transform? p_b;
    /// <summary>
    /// The cell viz was lifted from at the start of a run, kept so that ReleaseRune can put it back
    /// there.
    /// </summary>
    public Slot? starting_viz_slot;
    public bool require_viz_in_position;
    public bool completed;
    public bool debug;
    public SoundEventRef line_activate;
    public SoundEventRef line_off;
    public SoundEventRef line_bumped;
    public SoundEventRef line_unlock;
    public SceneObject? complete_camera;
    /// <summary>
    /// Static blocks the lines currently cover, in the order they were reached and without
    /// duplicates; a block leaves the list when its line backs off it.
    /// </summary>
    public List<Contenido> all_block_loops = new();
    /// <summary>
    /// Seconds a tip takes to cross one cell. Run waits the same time between cells, so tween and
    /// routine stay in step; a bump uses it whole once and halved twice.
    /// </summary>
    public float delay_move = 0.1f;

    // this puzzle's own run is out (another puzzle's on_rune is not ours to give up)
    private bool _out;
    private bool _found;
    /// <summary>
    /// Set by Run when the tips meet and read at its end, so the ending waits for the last step to
    /// finish.
    /// </summary>
    private bool _joined;

    /// <summary>Whether this puzzle's lines are out.</summary>
    public bool IsOut => _out;

    protected override void OnFirstFrame() => FindEffects();

    /// <summary>
    /// Called from the first frame and again from StartRune, so a stone used before the first frame
    /// still finds its effects; the flag makes later calls do nothing.
    /// </summary>
    private void FindEffects()
    {
        if (_found) return;
        _found = true;
        var a = Effects(0);
        (rune_a_error, rune_a_on, rune_a_off, rune_a_tip, rune_a_success, rune_a_tip_error, rune_a_back) = (a[0], a[1], a[2], a[3], a[4], a[5], a[6]);
        var b = Effects(1);
        (rune_b_error, rune_b_on, rune_b_off, rune_b_tip, rune_b_success, rune_b_tip_error, rune_b_back) = (b[0], b[1], b[2], b[3], b[4], b[5], b[6]);
        // A tip must exist for the line to have something to follow: the particle object is
        // preferred, then the bare fourth child, and failing both an empty object is created.
        p_a = rune_a_tip != null ? rune_a_tip.Transform : EffectObject(0, 3) ?? Tip("tip a");
        p_b = rune_b_tip != null ? rune_b_tip.Transform : EffectObject(1, 3) ?? Tip("tip b");
    }

    private ParticleEmitter?[] Effects(int child)
    {
        // The array has seven entries even when the holder or some of its children are missing, so
        // FindEffects can index it without checks.
        var found = new ParticleEmitter?[7];
        if (Transform.ChildCount <= child) return found;
        var holder = Transform.GetChild(child);
        for (int i = 0; i < 7 && i < holder.ChildCount; i++) found[i] = holder.GetChild(i).SceneObject.GetComponent<ParticleEmitter>();
        return found;
    }

    private Transform? SuccessA => rune_a_success != null ? rune_a_success.Transform : EffectObject(0, 4);

    private Transform? SuccessB => rune_b_success != null ? rune_b_success.Transform : EffectObject(1, 4);

    /// <summary>An effect drawn by a sprite, not particles, shows and hides with its object.</summary>
    private static void ShowDrawn(Transform? effect, bool on)
    {
        // An object that has a particle emitter is left alone here, since it is played and stopped
        // instead of being switched on and off.
        if (effect != null && effect.SceneObject.GetComponent<ParticleEmitter>() == null && effect.SceneObject.GetComponent<SpriteRenderer>() != null)
            effect.SceneObject.SetActive(on);
    }

    /// <summary>The effect object itself (a tip may be drawn by a sprite rather than particles).</summary>
    private Transform? EffectObject(int child, int index) =>
        Transform.ChildCount > child && Transform.GetChild(child).ChildCount > index ? Transform.GetChild(child).GetChild(index) : null;

    private Transform Tip(string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(Transform, keepWorld: false);
        return o.Transform;
    }

    private void Trace(string text)
    {
        if (debug) Log.Info(text, this);
    }

    // ---- beginning and giving up ----

    public void StartRune(ConnectRuneTrigger rune_a)
    {
        FindEffects();
        var partner = rune_a.other;
        var grid = SlotLine.instance;
        // an ended puzzle starts no more runs (a use during the ending would leave the grid held for good)
        if (completed || _out || partner == null || !grid.IsAlive()) return;
        // With either stone switched off the use is answered by a bark at most, and nothing has
        // been held or moved yet.
        if (!rune_a.SceneObject.ActiveInHierarchy || !partner.SceneObject.ActiveInHierarchy)
        {
            GetComponent<SimpleBark>()?.Execute();
            return;
        }
        if (viz.IsAlive())
        {
            var partnerCell = SlotUtils.GetSlotAnyZ(partner.Transform.Position);
            // Without the position rule viz is carried to the partner stone, provided no other
            // content stands there; with the rule viz must already be in the partner's cell or the
            // run is refused.
            if (!require_viz_in_position)
            {
                var there = partnerCell?.myContenido;
                if (there.IsAlive() && there != viz)
                {
                    there.Highlight();
                    there.BigBounce();
                    ErrorFeedback();
                    return;
                }
                if (viz.SceneObject.ActiveInHierarchy)
                {
                    starting_viz_slot = viz.mySlot;
                    // The old cell is emptied only if it still names viz, so another content
                    // registered there is not wiped out. Viz then belongs to no cell until the run
                    // ends.
                    if (starting_viz_slot.IsAlive() && starting_viz_slot.myContenido == viz) starting_viz_slot.myContenido = null;
                    viz.mySlot = null;
                    viz.Transform.Position = partner.Transform.Position;
                }
            }
            else if (viz.mySlot != partnerCell || partnerCell == null)
            {
                ErrorFeedback();
                return;
            }
        }

        all_block_loops.Clear();
        _joined = false;
        Play(line_activate);
        loop_emitter?.Play();
        wait_for_enter_release = true;
        wait_for_input_release = false;
        // No return follows this point, so one blocker is taken per run, and exactly one must be
        // removed when the run ends.
        grid.AddMovementBlocker();
        grid.on_rune = true;
        _out = true;

        // A is the line of whichever stone was used, so the same stone can carry line A in one run
        // and line B in another, while the effects stay with the letter.
        line_a = rune_a.Line;
        line_b = partner.Line;
        Begin(line_a, rune_a.Transform.Position);
        Begin(line_b, partner.Transform.Position);
        used_slots_a.Clear();
        used_slots_b.Clear();
        var cellA = SlotUtils.GetSlotAnyZ(rune_a.Transform.Position);
        var cellB = SlotUtils.GetSlotAnyZ(partner.Transform.Position);
        if (cellA != null) used_slots_a.Add(cellA);
        if (cellB != null) used_slots_b.Add(cellB);

        PlayAll(rune_a_on, rune_b_on, rune_a_tip, rune_b_tip, rune_a_back, rune_b_back);
        // The tips have to sit on the stones before the next OnAfterFrame, which copies their
        // positions into the lines' last points.
        p_a!.Position = rune_a.Transform.Position;
        p_b!.Position = partner.Transform.Position;
        ShowDrawn(p_a, true);
        ShowDrawn(p_b, true);
        if (CameraFollow.instance.IsAlive())
        {
            CameraFollow.instance.AddToGroupSimple(p_a);
            CameraFollow.instance.AddToGroupSimple(p_b);
        }
    }

    private static void Begin(LineRenderer line, Vector3 at)
    {
        // The points are taken from world positions of stones, cells and tips, so the line must
        // not read them relative to its own transform.
        line.UseWorldSpace = true;
        line.Enabled = true;
        line.PositionCount = 1;
        line.SetPosition(0, at);
    }

    private void ErrorFeedback()
    {
        PlayAll(rune_a_error, rune_b_error);
        Play(line_bumped);
    }

    public void ReleaseRune()
    {
        // only a run of this puzzle is given up: the blocker and the camera group are not ours otherwise
        if (!_out) return;
        Trace("RELEASE RUNE");
        // Stopped routines never reach their own decrement, so the counter is reset by hand right
        // after; otherwise the next run would ignore the stick.
        StopAllRoutines();
        busy_count = 0;
        _out = false;
        var grid = SlotLine.instance;
        if (viz.IsAlive() && !require_viz_in_position && starting_viz_slot.IsAlive())
        {
            viz.Transform.Position = starting_viz_slot.Transform.Position;
            viz.PlaceHere();
        }
        Play(line_off);
        StopAll(rune_a_tip, rune_b_tip, rune_a_back, rune_b_back);
        ShowDrawn(p_a, false);
        ShowDrawn(p_b, false);
        if (grid.IsAlive())
        {
            grid.RemoveMovementBlocker();
            grid.on_rune = false;
        }
        // With no points the line draws nothing, and Follow leaves it alone.
        if (line_a != null) line_a.PositionCount = 0;
        if (line_b != null) line_b.PositionCount = 0;
        used_slots_a.Clear();
        used_slots_b.Clear();
        all_block_loops.Clear();
        if (CameraFollow.instance.IsAlive()) CameraFollow.instance.ClearGroup(false);
        InteractionManager.instance?.Check();
        PlayAll(rune_a_off, rune_b_off);
    }

    // ---- the stick ----

    protected override void OnAfterFrame()
    {
        // The order of the tests matters: the lines follow their tips even while a routine is
        // busy, because the tips are moving just then, and only afterwards is input considered.
        if (!_out) return;
        // each line's last point follows its tip, so the line grows and shrinks behind it
        Follow(line_a, p_a);
        Follow(line_b, p_b);
        if (busy_count > 0) return;
        var input = MyPlayerInput.instance;
        if (!input.IsAlive()) return;
        if (wait_for_enter_release)
        {
            if (!input.action_a) wait_for_enter_release = false;
            return;
        }
        var grid = SlotLine.instance;
        if (!grid.IsAlive() || !grid.on_rune) return;
        bool rest = input.direction.LengthSquared() < 1e-10f;
        if (wait_for_input_release)
        {
            // The frame that sees the stick at rest only clears the flag; a new push is taken on a
            // later frame.
            if (rest) wait_for_input_release = false;
            return;
        }
        if (rest) return;
        wait_for_input_release = true;
        StartRoutine(Run(input.direction));
    }

    private static void Follow(LineRenderer? line, Transform? tip)
    {
        if (line != null && tip != null && line.PositionCount > 0) line.SetPosition(line.PositionCount - 1, tip.Position);
    }

    /// <summary>The stick's direction reduced to its dominant axis, as a unit vector (x wins a tie).</summary>
    public static Vector3 DominantAxis(Vector2 stick)
    {
        // For example a stick of (0.6, -0.8) keeps only y and becomes (0, -1, 0), while (0.5, 0.5)
        // becomes (1, 0, 0). A stick at rest gives zero.
        var v = MathF.Abs(stick.X) >= MathF.Abs(stick.Y) ? new Vector3(stick.X, 0, 0) : new Vector3(0, stick.Y, 0);
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    /// <summary>
    /// Going lets the line try another cell in the same push, Stopped ends that line only, and
    /// Joined ends both.
    /// </summary>
    private enum Outcome { Going, Stopped, Joined }

    private IEnumerator Run(Vector2 stick)
    {
        busy_count++;
        Trace("START MOVEMENT");
        var da = DominantAxis(stick);
        // A push to the right sends A along (1, 0, 0) and B along (-1, 0, 0); a push up sends both
        // along (0, 1, 0).
        var db = new Vector3(-da.X, da.Y, 0);
        bool aGo = da != Vector3.Zero, bGo = aGo;
        while (aGo || bGo)
        {
            if (aGo)
            {
                // Read before A steps: while both lines run, B's wait below paces the pair, so
                // they cross a cell in the same 0.1 s. Once B has stopped, A must wait for itself.
                bool both = bGo;
                Trace("MOVE A");
                var o = Step('A', used_slots_a, line_a!, p_a!, used_slots_b, da);
                if (o == Outcome.Joined) { _joined = true; aGo = bGo = false; }
                else if (o == Outcome.Stopped) aGo = false;
                if (!both) yield return new WaitSeconds(delay_move);
            }
            if (bGo)
            {
                Trace("MOVE B");
                var o = Step('B', used_slots_b, line_b!, p_b!, used_slots_a, db);
                if (o == Outcome.Joined) { _joined = true; aGo = bGo = false; }
                else if (o == Outcome.Stopped) bGo = false;
                yield return new WaitSeconds(delay_move);
            }
        }
        // Lets the last tween reach its cell; after a join in A's step no other wait has happened.
        yield return new WaitSeconds(delay_move);
        busy_count--;
        if (_joined) CompleteRune();
    }

    /// <summary>
    /// Moves one line by at most one cell. The tests run from special to general, and changing
    /// their order changes the outcome, since the cell stepped back from and the cell of a join
    /// would both count as obstacles further down.
    /// </summary>
    private Outcome Step(char name, List<Slot> own, LineRenderer line, Transform tip, List<Slot> otherList, Vector3 dir)
    {
        // The tip's cell is looked up under the line's last point, and the last recorded cell
        // serves when the line has no points or no cell lies there.
        var last = line.PositionCount > 0 ? SlotUtils.GetSlotAnyZ(line.GetPosition(line.PositionCount - 1)) : null;
        last ??= own.Count > 0 ? own[^1] : null;
        var next = last?.GetSlot(dir);
        if (next == null)
        {
            Trace(name + " REACHES END OF GRID");
            Bump(tip, line, dir);
            return Outcome.Stopped;
        }
        // With cells C1, C2, C3 and a push towards C2, the line gives up C3 and goes on from C2.
        // This must precede the own-line test below, which would treat C2 as a bump.
        if (own.Count > 1 && next == own[^2])
        {
            Trace(name + " MOVES BACKWARDS!!");
            TakeBack(own, line, tip);
            return Outcome.Going;
        }
        if (otherList.Contains(next))
        {
            // Only the other line's tip cell joins. With A in column 2 and B in column 5 moving
            // towards each other, A goes to 3, B to 4, and A's next cell 4 is B's tip: joined.
            if (next == otherList[^1])
            {
                AddPoint(own, line, tip, next);
                Trace("COMPLETE");
                return Outcome.Joined;
            }
            Trace(name + " BUMPS INTO OPPOSITE LINE");
            Bump(tip, line, dir);
            return Outcome.Stopped;
        }
        var there = next.myContenido;
        if (own.Contains(next) || (there.IsAlive() && there.contenido_tag != StaticBlockTag))
        {
            Trace(name + " BUMPS INTO SAME LINE OR OBJECT");
            Bump(tip, line, dir);
            return Outcome.Stopped;
        }
        AddPoint(own, line, tip, next);
        // The link is tested after the cell is added, so the line does enter this cell and stops
        // there, with the bump starting from it.
        if (next.HasLink(dir))
        {
            Trace(name + " BUMPS INTO LINK");
            Bump(tip, line, dir);
            return Outcome.Stopped;
        }
        Trace(name + " MOVES FORWARD!!");
        return Outcome.Going;
    }

    private void AddPoint(List<Slot> own, LineRenderer line, Transform tip, Slot cell)
    {
        var block = cell.myContenido;
        if (block.IsAlive() && block.contenido_tag == StaticBlockTag && !all_block_loops.Contains(block)) all_block_loops.Add(block);
        own.Add(cell);
        // the new last point starts where the tip is and follows it there
        int n = line.PositionCount;
        // From one point and cells C1, C2: the line gets two points, the new one at the tip and
        // the older one fixed at C1. The cell must already be added, because own[^2] is the cell
        // being left.
        line.PositionCount = n + 1;
        line.SetPosition(n, tip.Position);
        if (n > 0) line.SetPosition(n - 1, own[^2].Transform.Position);
        Tweens.Kill(tip);
        Tweens.Move(tip, cell.Transform.Position, delay_move);
    }

    /// <summary>
    /// Called only when the line holds at least two cells, so one always remains to move back to.
    /// Dropping a point makes the one before it the last, and that one now follows the tip home.
    /// </summary>
    private void TakeBack(List<Slot> own, LineRenderer line, Transform tip)
    {
        var last = own[^1];
        var block = last.myContenido;
        if (block.IsAlive() && block.contenido_tag == StaticBlockTag) all_block_loops.Remove(block);
        own.RemoveAt(own.Count - 1);
        if (line.PositionCount > 1) line.PositionCount--;
        Tweens.Kill(tip);
        Tweens.Move(tip, own[^1].Transform.Position, delay_move);
    }

    private void Bump(Transform tip, LineRenderer line, Vector3 dir)
    {
        // Both tips show the error, whichever line was stopped.
        if (rune_a_tip_error != null && p_a != null) rune_a_tip_error.Transform.Position = p_a.Position;
        if (rune_b_tip_error != null && p_b != null) rune_b_tip_error.Transform.Position = p_b.Position;
        PlayAll(rune_a_tip_error, rune_b_tip_error);
        StartRoutine(BumpRoutine(tip, line, dir));
    }

    private IEnumerator BumpRoutine(Transform tip, LineRenderer line, Vector3 dir)
    {
        busy_count++;
        // the tip may still be on its way to the last cell: the bump starts from there
        yield return new WaitSeconds(delay_move);
        // Read after the wait, when the tip has had time to arrive. With three points the line
        // gets a fourth: the third stays at the end while the fourth goes half a unit out and
        // back, 0.05 s each way at the default delay.
        var end = line.GetPosition(line.PositionCount - 1);
        // the line's last point is pinned at the end while the extra point follows the tip out and back
        int n = line.PositionCount;
        line.PositionCount = n + 1;
        line.SetPosition(n, end);
        Tweens.Kill(tip);
        tip.Position = end;
        Tweens.Move(tip, end + dir * 0.5f, delay_move * 0.5f);
        Play(line_bumped);
        yield return new WaitSeconds(delay_move * 0.5f);
        Tweens.Move(tip, end, delay_move * 0.5f);
        yield return new WaitSeconds(delay_move * 0.5f);
        // Removes the extra point, so the point at the cell is the last one again and follows the
        // tip on later steps.
        if (line.PositionCount > 1) line.PositionCount--;
        busy_count--;
    }

    // ---- the ending ----

    public void CompleteRune()
    {
        if (completed) return;
        completed = true;
        Trace("COMPLETE 2");
        StartRoutine(Ending());
    }

    private IEnumerator Ending()
    {
        var grid = SlotLine.instance;
        // Lowering this at once stops OnAfterFrame from starting pushes, while the movement
        // blocker keeps the grid held until the ending is done.
        if (grid.IsAlive()) grid.on_rune = false;
        StopAll(rune_a_tip, rune_b_tip);
        ShowDrawn(p_a, false);
        ShowDrawn(p_b, false);
        PlayAll(rune_a_success, rune_b_success);
        ShowDrawn(SuccessA, true);
        ShowDrawn(SuccessB, true);
        spark_emitter?.Play();
        complete_camera?.SetActive(true);

        int na = line_a?.PositionCount ?? 0, nb = line_b?.PositionCount ?? 0;
        var sa = SuccessA;
        var sb = SuccessB;
        for (int i = 0; i < Math.Max(na, nb); i++)
        {
            // The steps speed up from 0.125 s by 0.0125 s each and stay at 0.05 s from the seventh
            // on; four points take 0.425 s. The loop covers the longer line, and the effect on the
            // shorter one waits at its end.
            float d = MathF.Max(0.05f, 0.125f - 0.0125f * i);
            // The effects cross over: A's success effect runs along line B and B's along line A.
            if (sa != null && i < nb) Tweens.Move(sa, line_b!.GetPosition(i), d).SetEase(Ease.Linear);
            if (sb != null && i < na) Tweens.Move(sb, line_a!.GetPosition(i), d).SetEase(Ease.Linear);
            yield return new WaitSeconds(d);
        }

        StopAll(rune_a_success, rune_b_success, rune_a_back, rune_b_back);
        ShowDrawn(sa, false);
        ShowDrawn(sb, false);
        if (success_end_vfx.IsAlive())
        {
            var at = sa != null ? sa.Position : Transform.Position;
            SceneObject.Instantiate(success_end_vfx, at).SetActive(true);
        }
        if (line_a != null) line_a.Enabled = false;
        if (line_b != null) line_b.Enabled = false;

        // Viz is registered in the cell it stands over, since a run that carried it there left it
        // without one.
        if (viz.IsAlive()) viz.PlaceHere(SlotUtils.GetSlotAnyZ(viz.Transform.Position));
        Play(line_unlock);
        // Cleared before the event list runs, so a ReleaseRune called from there returns at once
        // and does not remove the blocker a second time.
        _out = false;
        OnComplete.Invoke();
        foreach (var stone in GetComponentsInChildren<ConnectRuneTrigger>(true)) stone.Complete();
        if (grid.IsAlive()) grid.RemoveMovementBlocker();
        if (CameraFollow.instance.IsAlive()) CameraFollow.instance.ClearGroup(false);
        if (line_a != null) line_a.SortingOrder--;
        if (line_b != null) line_b.SortingOrder--;

        // the blockades go on the grid controller, which outlives the puzzle
        if (grid.IsAlive() && all_block_loops.Count > 0)
            grid.StartRoutine(ClearBlockades(new List<Contenido>(all_block_loops), grid.mainObj, grid.defaultObj, viz));
    }

    /// <summary>From the last to the first, one every 0.1 s; the hero and her companion are never taken.</summary>
    public static IEnumerator ClearBlockades(List<Contenido> blocks, Contenido? hero, Contenido? self, Contenido? companion)
    {
        // Works through the blocks from the one covered last. With three blocks of which the
        // middle one is the hero, the third goes, 0.1 s pass, the hero is skipped without a wait,
        // and the first goes.
        for (int i = blocks.Count - 1; i >= 0; i--)
        {
            var c = blocks[i];
            if (!c.IsAlive() || c == hero || c == self || c == companion) continue;
            // the burst's rumble goes to the pad when there is one; the log tells a run without one
            var at = c.Transform.Position;
            Log.Info($"The rune lines clear '{c.SceneObject.Name}' at ({at.X}, {at.Y}): a burst and a rumble.", c);
            var burst = c.SceneObject.GetComponentInChildren<ExplodeStatic>(true);
            if (burst != null)
            {
                burst.myContenido ??= c;
                // without an animation to end it, the burst ends at once
                if (burst.myAnimator != null && burst.myAnimator.HasState(ExplodeStatic.ExplodeState)) burst.Explode();
                else burst.EndExplode();
            }
            else c.EliminarContenido();
            if (i > 0) yield return new WaitSeconds(0.1f);
        }
    }

    // ---- helpers ----

    private static void Play(SoundEventRef sound) => AudioController.instance?.ExecuteOneShot(sound);

    /// <summary>
    /// Missing effects arrive as null and are passed over, so a puzzle may leave out the ones it
    /// does not use.
    /// </summary>
    private static void PlayAll(params ParticleEmitter?[] effects)
    {
        foreach (var e in effects) e?.Play();
    }

    private static void StopAll(params ParticleEmitter?[] effects)
    {
        foreach (var e in effects) e?.Stop();
    }
}
