using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Followers;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Bosses;

/// <summary>
/// The first guardian: a worm whose head is a content on the grid and whose body parts trail behind it, each stepping
/// into the cell the element in front of it has just left. Every forward move of the head's line grows it by a part
/// up to its stage's length, the tail piece last; pushed onto its own first part it crawls backwards, the tail
/// retracing its recorded steps. Three hits on the tail piece beat it: the first two clear the body and start a
/// longer stage, the third removes the whole worm, opens a cell and runs <see cref="OnEnd"/>.
/// </summary>
public sealed class WormMovement : Component
{
    public const string StageParameter = "guardian1_states";
    public const string FallState = "fall";
    public const string HitState = "Hit";
    public const string ScaredState = "Scared";
    public const string ScaredFlag = "scared";

    /// <summary>The longest stage grows this many parts before its tail piece.</summary>
    public const int PartsNeeded = 6;

    public EventList OnInit = new();
    public EventList OnEnd = new();
    public int current_count;
    public bool moving;
    public List<Contenido> original_parts = new();
    public List<Contenido> ordered_parts = new();
    public Contenido? butt;
    public Contenido? myContenido;
    public List<Slot> new_list = new();
    public List<Transform> dummies = new();
    public int hit_count = -1;
    // never cleared: while a hit routine holds the blocker the interaction gate keeps a second hit out
    public bool vulnerable = true;
    public bool moving_backwards;
    public SceneObject? focus_camera;
    public SceneObject? ending_camera;
    public Slot? slot_to_hide_beginning;
    public Slot? slot_to_show_end;
    public List<Animator> enable_after_hit1 = new();
    public List<Animator> enable_after_hit2 = new();
    public List<Animator> enable_after_hit3 = new();
    public SoundEventRef reduce;
    public SoundEventRef drag;
    public SoundEventRef shield;
    public SoundEventRef appear;
    public SoundEventRef hit_nimbus;
    public SoundEventRef hit_worm;
    public Animator? butt_animator;
    public SimpleBark? bark_hit1;
    public SimpleBark? bark_hit2;
    public SceneObject? enable_on_stage1;
    public SceneObject? enable_on_stage2;
    public SceneObject? enable_on_stage3;
    public Contenido? new_contenido;
    public SceneObject? appear_particles;
    public SceneObject? disappear_particles;
    public SceneObject? yorna_got_hurt;
    public SceneObject? destroy_particles;
    public int incremento;
    public List<Vector3> movement_directions = new();

    // the running move: the head's line was to move; the backward plan drops the last part, or pops the tail's
    // recorded step; a backward push took the parts off their cells. Plans are applied at the slide's start, so a
    // move cancelled after the first pass leaves the worm as it was
    private bool _onLine;
    private bool _headMoves;
    private bool _shorten;
    private bool _popStep;
    private bool _partsLifted;
    private bool _presenting;
    private bool _ending;
    private int _blockers;

    private MoveListeners? _listeners;

    /// <summary>The stage the worm is in: 1 to 3, 0 before the presentation has set up the first.</summary>
    public int Stage => hit_count + 1;

    protected override void OnEnable() => (_listeners ??= new(CheckHead, Move, End, ResetSlot)).Add();

    protected override void OnDisable()
    {
        _listeners?.Remove();
        // an owner unmarks what it marked: the head's cell must not refuse contents for good
        if (myContenido.IsAlive() && myContenido.mySlot.IsAlive()) myContenido.mySlot.act_like_immovable = false;
    }

    // ---- scene-bound operations ----

    /// <summary>Wakes the worm: its object on, and the presentation, once.</summary>
    public void Init()
    {
        if (_presenting || hit_count != -1) return;
        _presenting = true;
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        StartRoutine(Presentation());
    }

    /// <summary>A hit on the tail piece: counted only while vulnerable; the third starts the ending.</summary>
    public void HitWormButt()
    {
        if (!vulnerable || _ending) return;
        ShakeSO.Instance.TimedShake(2f, 1f);
        PlayOnce(hit_worm);
        if (butt_animator.IsAlive())
        {
            butt_animator.Play(HitState);
            butt_animator.SetBool(ScaredFlag, false);
        }
        if (hit_count == 2)
        {
            StartEnding();
            return;
        }
        StartRoutine(HitSteps());
    }

    /// <summary>The ending at once, for level scripts.</summary>
    public void DiscreteKill() => StartEnding();

    public void StartBaseLayer(float value)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ChangeCustomParameter(StageParameter, value);
    }

    public void BumpBlockSound(int index) => PlayOnce(index == 1 ? hit_nimbus : shield);

    /// <summary>The hero ran into the head: the hurt effect at her, a bounce and a white flash.</summary>
    public void YornaHit()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line.mainObj.IsAlive()) return;
        var hero = line.mainObj;
        Spawn(yorna_got_hurt, hero.Transform.Position);
        hero.BigBounce();
        hero.Highlight(Color.White);
        Log.Info($"Worm '{SceneObject.Path}': the hero ran into its head.", this);
    }

    // ---- the presentation, the hits and the ending ----

    private IEnumerator Presentation()
    {
        OnInit.Invoke();
        ShakeSO.Instance.TimedShake(2f, 1f);
        PlayOnce(appear);
        myContenido ??= GetComponent<Contenido>();
        TakeBlocker();
        try
        {
            if (focus_camera.IsAlive()) focus_camera.SetActive(true);
            yield return new WaitSeconds(2f);
            if (myContenido.IsAlive()) myContenido.PlaceHere();
            yield return HitSteps();
            if (focus_camera.IsAlive()) focus_camera.SetActive(false);
            if (slot_to_hide_beginning.IsAlive()) slot_to_hide_beginning.ForceHidden();
        }
        finally
        {
            GiveBlocker();
            _presenting = false;
        }
    }

    // a hit's steps 2 to 6: a new stage, the body cleared; it regrows one part per forward move
    private IEnumerator HitSteps()
    {
        movement_directions.Clear();
        TakeBlocker();
        try
        {
            hit_count++;
            if (hit_count > 0) yield return new WaitSeconds(1f);
            List<Animator>? fall = null;
            switch (hit_count)
            {
                case 0:
                    SetActive(enable_on_stage1, true);
                    StartBaseLayer(2f);
                    incremento = 3;
                    fall = enable_after_hit1;
                    break;
                case 1:
                    SetActive(enable_on_stage1, false);
                    SetActive(enable_on_stage2, true);
                    if (bark_hit1.IsAlive()) bark_hit1.Execute();
                    StartBaseLayer(3f);
                    incremento = 5;
                    fall = enable_after_hit2;
                    break;
                case 2:
                    SetActive(enable_on_stage2, false);
                    SetActive(enable_on_stage3, true);
                    if (bark_hit2.IsAlive()) bark_hit2.Execute();
                    StartBaseLayer(4f);
                    incremento = 7;
                    fall = enable_after_hit3;
                    break;
            }
            Log.Info($"Worm '{SceneObject.Path}': stage {Stage}, {incremento} parts long.", this);
            if (fall != null)
                foreach (var a in fall)
                {
                    if (a.IsAlive()) a.Play(FallState);
                    yield return new WaitSeconds(0.1f);
                }
            yield return ClearRoutine();
        }
        finally
        {
            GiveBlocker();
        }
    }

    private IEnumerator ClearRoutine()
    {
        PlayOnce(reduce);
        yield return Shrink(disappear_particles);
        current_count = 0;
        ordered_parts.Clear();
        new_contenido = null;
    }

    // from the last part to the first, each slides onto the element in front of it and leaves the grid
    private IEnumerator Shrink(SceneObject? particles)
    {
        for (int i = ordered_parts.Count - 1; i >= 0; i--)
        {
            var part = ordered_parts[i];
            if (!part.IsAlive()) continue;
            var front = i == 0 ? myContenido : ordered_parts[i - 1];
            if (front.IsAlive()) Tweens.Move(part.Transform, front.Transform.Position, 0.1f);
            yield return new WaitSeconds(0.1f);
            Spawn(particles, part.Transform.Position);
            part.EliminarContenido();
        }
    }

    private void StartEnding()
    {
        if (_ending) return;
        _ending = true;
        // the head leaves the grid on the way, which switches this object off: the routine runs on the grid
        var line = SlotLine.instance;
        if (line.IsAlive()) line.StartRoutine(EndingRoutine(line));
        else StartRoutine(EndingRoutine(null));
    }

    private IEnumerator EndingRoutine(SlotLine? line)
    {
        line?.AddMovementBlocker();
        try
        {
            if (ending_camera.IsAlive()) ending_camera.SetActive(true);
            yield return new WaitSeconds(2f);
            PlayOnce(reduce);
            StartBaseLayer(5f);
            line?.AddMovementBlocker();
            try
            {
                yield return Shrink(destroy_particles);
            }
            finally
            {
                if (line.IsAlive()) line.RemoveMovementBlocker();
            }
            if (myContenido.IsAlive()) myContenido.EliminarContenido();
            if (ending_camera.IsAlive()) ending_camera.SetActive(false);
            if (slot_to_show_end.IsAlive()) slot_to_show_end.RevertForceHidden();
            Log.Info($"Worm '{SceneObject.Path}' is beaten.", line.IsAlive() ? line : null);
            OnEnd.Invoke();
        }
        finally
        {
            if (line.IsAlive()) line.RemoveMovementBlocker();
        }
    }

    // ---- before the move ----

    private bool HeadOnMovingLine() =>
        myContenido.IsAlive() && myContenido.mySlot.IsAlive() && myContenido.mySlot.on_movement_list;

    /// <summary>Decides the worm's part in the move: a backward push, a veto, or the head held for it.</summary>
    public void CheckHead(Vector3 dir)
    {
        // the last move's plan never leaks into this one, whichever guard stops it
        moving_backwards = false;
        new_list.Clear();
        _shorten = _popStep = _partsLifted = false;
        _onLine = _headMoves = false;
        if (!HeadOnMovingLine()) return;
        _onLine = _headMoves = true;
        var line = SlotLine.instance!;
        var hero = line.mainObj;
        if (hero.IsAlive() && hero.mySlot.IsAlive())
        {
            var next = hero.mySlot.GetSlotLoop(dir).myContenido;
            if (next.IsAlive() && next.puede_moverse == Contenido.PuedeMoverse.no)
            {
                _headMoves = !HeldByTheLine(myContenido!.mySlot!, dir);
                return;
            }
        }
        var cell = myContenido!.mySlot!;
        var aheadCell = cell.GetSlotLoop(dir);
        var behindCell = cell.GetSlotLoop(-dir);
        var ahead = aheadCell != cell && aheadCell.myContenido.IsAlive() ? aheadCell.myContenido : null;
        var behind = behindCell != cell && behindCell.myContenido.IsAlive() ? behindCell.myContenido : null;

        if (ordered_parts.Count > 0 && ahead == ordered_parts[0])
        {
            if (!CanMoveBackwards(dir)) return;
            moving_backwards = true;
            _partsLifted = true;
            foreach (var p in ordered_parts)
                if (p.IsAlive() && p.mySlot.IsAlive() && p.mySlot.myContenido == p) p.mySlot.myContenido = null;
            return;
        }

        // the head is pushed from behind only with the hero or its own part right in front of it; and a content
        // the line carries into the head's old cell would meet the first part stepping there, so that holds it too
        bool ownOrHeroAhead = ahead != null && (ahead == hero || ordered_parts.Contains(ahead));
        bool carriedIn = behind != null && !ordered_parts.Contains(behind) && SlotLine.CanMove(behind, dir) && ordered_parts.Count > 0;
        if ((behind != null && !ownOrHeroAhead) || carriedIn) cell.act_like_immovable = true;
        // the gap rule may hold the head where it is while the rest of its line slides: the body must not step
        // onto it then
        if (HeldByTheLine(cell, dir)) _headMoves = false;
    }

    // the run of contents ahead of the head, up to the first empty cell, meets one that cannot move this way
    private bool HeldByTheLine(Slot cell, Vector3 dir)
    {
        var at = cell.GetSlotLoop(dir);
        for (int guard = 0; guard < 4096 && at != cell; guard++)
        {
            var c = at.myContenido;
            if (!c.IsAlive()) return false;
            if (!SlotLine.CanMove(c, dir) || at.act_like_immovable) return true;
            var next = at.GetSlotLoop(dir);
            if (next == at) return false;
            at = next;
        }
        return false;
    }

    /// <summary>
    /// Plans a backward crawl: every part steps into the cell of the part behind it, and the tail end shortens the
    /// worm (while it is shorter than its stage) or steps to the first free candidate cell. With none free the move
    /// is vetoed and the content in the last cell tried bumps towards the tail.
    /// </summary>
    public bool CanMoveBackwards(Vector3 dir)
    {
        var cell = myContenido!.mySlot!;
        var headTarget = cell.GetSlotLoop(dir);
        new_list.Clear();
        int n = ordered_parts.Count;
        for (int i = 0; i < n - 1; i++) new_list.Add(ordered_parts[i + 1].mySlot!);

        if (!butt.IsAlive() || !butt.mySlot.IsAlive() || !butt.SceneObject.ActiveSelf)
        {
            _shorten = true;
            return true;
        }

        var tail = ordered_parts[n - 1];
        var tailCell = tail.mySlot!;
        var front = n > 1 ? ordered_parts[n - 2] : myContenido;
        Span<Vector3> candidates = stackalloc Vector3[6];
        int count = 0;
        if (movement_directions.Count > 0) Add(candidates, ref count, -movement_directions[^1]);
        var away = WormMovementSimple.Unit(tail.Transform.Position - front.Transform.Position);
        if (WormMovementSimple.FarApart(tail.Transform.Position, front.Transform.Position, 2f)) away = -away;
        Add(candidates, ref count, away);
        Add(candidates, ref count, MathX.Right);
        Add(candidates, ref count, MathX.Left);
        Add(candidates, ref count, MathX.Up);
        Add(candidates, ref count, MathX.Down);

        Slot? last = null;
        for (int k = 0; k < count; k++)
        {
            var c = tailCell.GetSlotLoop(candidates[k]);
            last = c;
            if (c == tailCell || new_list.Contains(c) || c == headTarget || c.myContenido.IsAlive() || c.IsHidden()) continue;
            new_list.Add(c);
            _popStep = movement_directions.Count > 0;
            return true;
        }

        SlotLine.instance!.movement_blocked_this_frame = true;
        var blocker = last != null ? last.myContenido : null;
        if (blocker.IsAlive()) blocker.Bump(WormMovementSimple.Unit(tail.Transform.Position - blocker.Transform.Position), false);
        new_list.Clear();
        Log.Info($"Worm '{SceneObject.Path}': no way back for its tail; the move is refused.", this);
        return false;
    }

    private static void Add(Span<Vector3> list, ref int count, Vector3 d)
    {
        if (d == Vector3.Zero) return;
        for (int i = 0; i < count; i++)
            if (Vector3.DistanceSquared(list[i], d) < 9.9999994e-11f) return;
        list[count++] = d;
    }

    // ---- the slide ----

    /// <summary>Slides the body with the head's line, and grows a part on a forward move.</summary>
    public void Move(Vector3 dir)
    {
        bool moves = _headMoves;
        _onLine = _headMoves = false;
        if (!moves || !myContenido.IsAlive() || !myContenido.mySlot.IsAlive()) return;
        PlayOnce(drag);
        var cell = myContenido.mySlot;
        cell.act_like_immovable = false;
        moving = true;
        dummies.Clear();
        var line = SlotLine.instance!;
        var seq = line.JoinMoveSequence();
        float d = line.duracionTraslado;

        if (!moving_backwards)
        {
            new_list.Clear();
            new_list.Add(cell);
            for (int i = 0; i < ordered_parts.Count; i++)
            {
                var part = ordered_parts[i];
                var front = i == 0 ? cell : ordered_parts[i - 1].mySlot!;
                if (part == butt) movement_directions.Add(WormMovementSimple.Unit(front.Transform.Position - part.mySlot!.Transform.Position));
                WormMovementSimple.WrapJump(part, front, dummies);
                new_list.Add(part.mySlot!);
                Tweens.InsertMoveUnheld(seq, part.Transform, front.Transform.Position, d);
                if (part.mySlot.IsAlive() && part.mySlot.myContenido == part) part.mySlot.myContenido = null;
            }
            AddNew();
            return;
        }

        if (_shorten) RemoveLast();
        if (_popStep && movement_directions.Count > 0) movement_directions.RemoveAt(movement_directions.Count - 1);
        for (int i = 0; i < new_list.Count && i < ordered_parts.Count; i++)
        {
            var part = ordered_parts[i];
            WormMovementSimple.WrapJump(part, new_list[i], dummies);
            Tweens.InsertMoveUnheld(seq, part.Transform, new_list[i].Transform.Position, d);
        }
    }

    /// <summary>The growth step: the next part appears where the last one (or the head) is just leaving.</summary>
    public void AddNew()
    {
        new_contenido = null;
        if (current_count >= incremento) return;
        Contenido? part = current_count + 1 == incremento ? butt : current_count < original_parts.Count ? original_parts[current_count] : null;
        // a scene with too few parts stops growing (its load reported it)
        if (!part.IsAlive() || ordered_parts.Contains(part)) return;
        // new_list's last entry is the cell the last part (or the head) is just leaving
        part.mySlot = null;
        part.Transform.Position = new_list[^1].Transform.Position;
        part.SceneObject.SetActive(true);
        Spawn(appear_particles, part.Transform.Position);
        part.BigBounce();
        ordered_parts.Add(part);
        current_count++;
        new_contenido = part;
    }

    /// <summary>The last part leaves the grid: the worm is one shorter.</summary>
    public void RemoveLast()
    {
        if (ordered_parts.Count == 0) return;
        var last = ordered_parts[^1];
        Spawn(disappear_particles, last.Transform.Position);
        last.DisableObject();
        ordered_parts.RemoveAt(ordered_parts.Count - 1);
        current_count--;
    }

    // ---- end and cancel ----

    /// <summary>Places the head and the body on their new cells; the tail piece is scared next to the head.</summary>
    public void End()
    {
        if (!moving) return;
        moving = false;
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (cell.IsAlive() && !cell.myContenido.IsAlive()) cell.myContenido = myContenido;
        // forward, part i takes the cell its front left (the head's for the first, the old last part's for a grown
        // one); backward, its planned cell
        int placed = Math.Min(new_list.Count, ordered_parts.Count);
        for (int i = 0; i < placed; i++) ordered_parts[i].PlaceHere(new_list[i]);
        moving_backwards = false;
        _partsLifted = false;
        UpdateScared();
    }

    private void UpdateScared()
    {
        if (!butt.IsAlive() || !butt.SceneObject.ActiveSelf || !myContenido.IsAlive()) return;
        bool scared = !WormMovementSimple.FarApart(myContenido.Transform.Position, butt.Transform.Position, 1.1f);
        if (!butt_animator.IsAlive()) return;
        if (scared)
        {
            butt_animator.SetBool(ScaredFlag, true);
            butt_animator.Play(ScaredState);
        }
        else butt_animator.SetBool(ScaredFlag, false);
    }

    /// <summary>A cancelled move leaves the worm where it was; a hero who ran into the head is hurt.</summary>
    public void ResetSlot(Vector3 dir)
    {
        bool wasToMove = _onLine;
        _onLine = _headMoves = false;
        if (!wasToMove || !myContenido.IsAlive() || !myContenido.mySlot.IsAlive()) return;
        var cell = myContenido.mySlot;
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        if (hero.IsAlive() && hero.mySlot.IsAlive() && hero.mySlot.GetSlotLoop(dir) == cell) YornaHit();
        cell.act_like_immovable = false;
        if (_partsLifted)
            foreach (var p in ordered_parts)
                if (p.IsAlive() && p.mySlot.IsAlive()) p.mySlot.myContenido = p;
        _partsLifted = false;
        moving_backwards = false;
        _shorten = _popStep = false;
        new_list.Clear();
    }

    // ---- helpers ----

    private void TakeBlocker()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive()) return;
        line.AddMovementBlocker();
        _blockers++;
    }

    private void GiveBlocker()
    {
        if (_blockers == 0) return;
        _blockers--;
        var line = SlotLine.instance;
        if (line.IsAlive()) line.RemoveMovementBlocker();
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o.IsAlive() && o.ActiveSelf != on) o.SetActive(on);
    }

    private static void PlayOnce(SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sound);
    }

    private static void Spawn(SceneObject? template, Vector3 at)
    {
        if (template == null) return;
        var area = Area.active_area;
        SceneObject.Instantiate(template, at, 0f, area.IsAlive() ? area.scenery : null);
    }
}
