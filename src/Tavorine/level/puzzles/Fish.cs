/*
 * Runs the fishing as a state machine driven by SlotLine's movement events. StartFish toggles it.
 * For each move BeforeMove opens the way for a step back, MoveStart records or removes a cell and
 * redraws the rope, MoveCancelled restores the hold, and EndPass settles the rope's end on the
 * hero. The lists slots and dirs run in parallel and hold the cells the hero has left and the
 * direction she left each in; lines holds one renderer per stretch between grid edges. Reaching
 * the limit starts Catch, which ends by switching the spot off.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A fishing spot: a rod by the water. Taking it runs a rope from the reel (child 1; its child 0 draws the first
/// rope segment) to the hero that follows her cell by cell; every cell the rope passes through is held, and
/// stepping straight back along it winds it in. A rope that runs off one edge of the grid comes back in at the
/// other as a new segment. When the rope reaches <see cref="max_movement_count"/> cells the fish is caught.
/// </summary>
public sealed class Fish : Component
{
    public const string TensionParameter = "fishing_tension";
    public const float CatchTime = 0.25f;

    public SoundEventRef splash_sfx;
    public Vector3 dir_to_rod;
    public SpriteRenderer? fish_catch_shape;
    public FishShape? free_fish;
    public int max_movement_count = 6;
    public LineRenderer? line;
    public List<LineRenderer> lines = new();
    public bool on_fishing;
    public bool completed;
    /// <summary>
    /// Cells the hero has left since taking the rod, oldest first, each with act_like_immovable
    /// set; her present cell isn't among them. ReleaseCells must run before the list is dropped, or
    /// they stay shut.
    /// </summary>
    public List<Slot> slots = new();
    public List<Vector3> dirs = new();
    public EventList OnFishingComplete = new();
    public Vector3 rod_roll_position;
    public SoundEventRef rope_on;
    public SoundEventRef rope_off;
    public SoundEventRef fish_win;
    public SoundEmitter? tension_emitter;
    public SpriteRenderer? rod_sprite;
    public float line_width_mlt = 0.05f;
    public SceneObject? result_object;
    public ParticleEmitter? splash;
    public ParticleEmitter? waves;
    /// <summary>
    /// True from the start of a step back within the grid until EndPass: the rope carries one extra
    /// point meanwhile, so that its end can lead to the hero's goal.
    /// </summary>
    public bool removing_point;
    public float change_time;
    public Vector3 new_delta;

    private sealed class Current { public Fish? Spot; }
    private static readonly HostLocal<Current> _current = new();

    /// <summary>The spot that fishes or fished last.</summary>
    public static Fish? current_fish { get => _current.Value.Spot; set => _current.Value.Spot = value; }

    private SlotLine.RaftMovemenet? _onRaft;
    private SlotLine.Movement? _onBefore;
    private SlotLine.Movement? _onStart;
    private SlotLine.Movement? _onCancel;
    private SlotLine.MovementEnd? _onEnd;
    private bool _listening;
    private bool _setUp;
    private Vector3 _restPosition;

    private Transform? Reel => Transform.ChildCount > 1 ? Transform.GetChild(1) : null;

    protected override void OnFirstFrame() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        var reel = Reel;
        rod_roll_position = reel != null ? reel.Position : Transform.Position;
        var to = rod_roll_position - Transform.Position;
        float len = to.Length();
        // Unit direction from the spot to the reel, or zero when they coincide; BeforeMove uses it
        // to refuse the first step.
        dir_to_rod = len > 1e-5f ? to / len : Vector3.Zero;
        if (fish_catch_shape != null) _restPosition = fish_catch_shape.Transform.Position;
        if (reel != null && reel.ChildCount > 0)
        {
            line = reel.GetChild(0).SceneObject.GetComponent<LineRenderer>() ?? reel.GetChild(0).SceneObject.AddComponent<LineRenderer>();
            line.UseWorldSpace = true;
            line.WidthMultiplier = line_width_mlt;
            lines.Clear();
            lines.Add(line);
            ResetFirstSegment();
        }
    }

    protected override void OnEnable()
    {
        // ResetRod calls this directly as well, so _listening keeps the handlers from being added
        // twice. A completed spot doesn't listen.
        if (_listening || completed) return;
        _listening = true;
        SlotLine.OnRaftMovement += _onRaft ??= RaftMoved;
        SlotLine.OnBeforeMovementStart_1 += _onBefore ??= BeforeMove;
        SlotLine.OnMovementStart += _onStart ??= MoveStart;
        SlotLine.OnMovementCancelled += _onCancel ??= MoveCancelled;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;
    }

    protected override void OnDisable()
    {
        Unsubscribe();
        // a spot switched off mid-fishing (its room hidden, its scene gone) lets go of the hero and the cells
        if (on_fishing) StopFishing(quiet: true);
        if (current_fish == this) current_fish = null;
    }

    private void Unsubscribe()
    {
        if (!_listening) return;
        _listening = false;
        SlotLine.OnRaftMovement -= _onRaft;
        SlotLine.OnBeforeMovementStart_1 -= _onBefore;
        SlotLine.OnMovementStart -= _onStart;
        SlotLine.OnMovementCancelled -= _onCancel;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    // ---- taking and putting down the rod ----

    public void StartFish()
    {
        SetUp();
        if (completed) return;
        // Taking the rod again puts it down, and RaftMoved and enable_fishing rely on this toggle
        // to stop a spot.
        if (on_fishing)
        {
            StopFishing(quiet: false);
            return;
        }
        var under = SlotUtils.GetSlotAnyZ(rod_roll_position);
        // With a raft cell under the reel the rod can't be taken; the raft only bounces.
        if (under != null && under.is_raft_slot)
        {
            under.Transform.Parent?.SceneObject.GetComponent<Bounce>()?.BigBounce();
            return;
        }
        free_fish?.Hide();
        if (rod_sprite != null) rod_sprite.Enabled = false;
        PlayHere(rope_on);
        enable_fishing();
        slots.Clear();
        dirs.Clear();
    }

    public void enable_fishing()
    {
        var other = current_fish;
        // The other spot must stop first, because its release_fishing clears the shared is_fishing
        // flag that is set just below.
        if (other != null && other != this && other.IsAlive() && other.on_fishing) other.StartFish();
        current_fish = this;
        if (SlotLine.instance.IsAlive()) SlotLine.instance.is_fishing = true;
        on_fishing = true;
    }

    public void release_fishing()
    {
        if (SlotLine.instance.IsAlive()) SlotLine.instance.is_fishing = false;
        on_fishing = false;
    }

    /// <summary>
    /// Quiet stops at once, without the sound, the fade or the return of the free fish; OnDisable
    /// uses it.
    /// </summary>
    private void StopFishing(bool quiet)
    {
        if (rod_sprite != null) rod_sprite.Enabled = true;
        if (!quiet) PlayHere(rope_off);
        release_fishing();
        ReleaseCells();
        ResetFirstSegment();
        if (fish_catch_shape != null)
        {
            Tweens.Kill(fish_catch_shape);
            if (quiet) SetAlpha(fish_catch_shape, 0f);
            else RenderTweens.Fade(fish_catch_shape, 0f, 0.25f).OnComplete(() => free_fish?.Show());
        }
        else if (!quiet) free_fish?.Show();
    }

    public void ResetRod()
    {
        // Cleared before the object is activated, since OnEnable refuses a completed spot. The
        // explicit call at the end serves a spot that was active all along.
        completed = false;
        SceneObject.SetActive(true);
        if (fish_catch_shape != null) fish_catch_shape.SceneObject.SetActive(false);
        if (rod_sprite != null) rod_sprite.Enabled = true;
        OnEnable();
    }

    private void ReleaseCells()
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].IsAlive()) slots[i].act_like_immovable = false;
        slots.Clear();
        dirs.Clear();
    }

    /// <summary>All segments but the first go; the first runs from the reel to the reel.</summary>
    private void ResetFirstSegment()
    {
        // The first renderer is kept for the next try; those made by NewSegment are destroyed.
        // Both remaining points lie on the reel, so the rope has no length.
        for (int i = lines.Count - 1; i >= 1; i--)
            if (lines[i].IsAlive()) SceneObject.Destroy(lines[i].SceneObject);
        if (lines.Count > 1) lines.RemoveRange(1, lines.Count - 1);
        if (lines.Count == 0) return;
        line = lines[0];
        line.PositionCount = 2;
        line.SetPosition(0, rod_roll_position);
        line.SetPosition(1, rod_roll_position);
    }

    // ---- following the moves ----

    private void RaftMoved()
    {
        // A raft's move ends the fishing, since StartFish acts as a toggle here.
        if (on_fishing) StartFish();
    }

    private static Slot? HeroCell()
    {
        var grid = SlotLine.instance;
        var hero = grid.IsAlive() ? grid.mainObj : null;
        return hero.IsAlive() && hero.mySlot.IsAlive() ? hero.mySlot : null;
    }

    /// <summary>
    /// Both tests are needed. Where a row loops over two cells, going right twice leads back to the
    /// last rope cell, yet the direction is not reversed, so it isn't a step back.
    /// </summary>
    private bool IsStepBack(Slot next, Vector3 dir) =>
        slots.Count > 0 && next == slots[^1] && MathX.SameDirection(dir, -dirs[^1]);

    private void BeforeMove(Vector3 dir)
    {
        if (!on_fishing) return;
        var grid = SlotLine.instance;
        var h = HeroCell();
        if (h == null || !grid.IsAlive()) return;
        if (slots.Count == 0)
        {
            // With no rope out yet, the hero may not walk into the reel.
            if (MathX.SameDirection(dir, dir_to_rod)) grid.movement_blocked_this_frame = true;
            return;
        }
        var next = h.GetSlotLoop(dir);
        // the hero may step back onto the rope's last cell; it is held again should the move be refused
        if (IsStepBack(next, dir)) next.act_like_immovable = false;
    }

    private void MoveCancelled(Vector3 dir)
    {
        if (!on_fishing || slots.Count == 0) return;
        // Undoes the opening made by BeforeMove; for any other refused move the cell is held
        // already and nothing changes.
        if (slots[^1].IsAlive()) slots[^1].act_like_immovable = true;
    }

    private void MoveStart(Vector3 dir)
    {
        if (!on_fishing || completed || line == null) return;
        var h = HeroCell();
        if (h == null) return;
        var next = h.GetSlotLoop(dir);
        // The loop led back to the hero's own cell, so there is no step to record.
        if (next == h) return;
        // No direct neighbour while GetSlotLoop found one: the move leaves over the edge and
        // enters on the far side.
        bool wrap = h.GetSlot(dir) == null;
        waves?.Play();

        if (IsStepBack(next, dir))
        {
            dirs.RemoveAt(dirs.Count - 1);
            slots.RemoveAt(slots.Count - 1);
            next.act_like_immovable = false;
            if (!wrap)
            {
                removing_point = true;
                if (line.PositionCount > 0) line.PositionCount--;
            }
            else if (lines.Count > 1)
            {
                // Stepping back over the edge drops the whole segment begun there, and the one
                // before it becomes current again.
                SceneObject.Destroy(line.SceneObject);
                lines.RemoveAt(lines.Count - 1);
                line = lines[^1];
            }
        }
        else
        {
            dirs.Add(dir);
            slots.Add(h);
            h.act_like_immovable = true;
            if (wrap)
            {
                // The old segment ends one step beyond the edge, after a point on the last cell.
                // With points reel, A, hero and the hero leaving from B, it becomes reel, A, B, B
                // + dir.
                int n0 = line.PositionCount;
                line.PositionCount = n0 + 1;
                line.SetPosition(n0 - 1, h.Transform.Position);
                line.SetPosition(n0, h.Transform.Position + dir);
                NewSegment(next, dir);
            }
        }

        Rebuild();
        if (!wrap)
        {
            // Rebuild has already shortened the rope, so the extra point is added here. Stepping
            // back from C to B with A still held gives reel, A, B and a last point at B; EndPass
            // then trims one.
            if (removing_point) line.PositionCount++;
            line.SetPosition(line.PositionCount - 1, h.Transform.Position + dir);
        }

        int count = slots.Count;
        if (count < max_movement_count)
        {
            if (tension_emitter != null)
            {
                // Scales the rope's length to steps from 0 to 6, rounded up: 1 cell of 4 gives 1.5
                // and so 2.
                tension_emitter.SetParameter(TensionParameter, MathF.Ceiling((float)count / max_movement_count * 6f));
                tension_emitter.Play();
            }
        }
        else
        {
            // Set as the last move begins, not when it ends, so StartFish and MoveStart ignore the
            // spot from here on.
            completed = true;
            StartRoutine(Catch());
        }
    }

    /// <summary>The current segment runs through the rope cells that belong to it, from its own first point.</summary>
    private void Rebuild()
    {
        int s = 0;
        // Each segment has two points that aren't rope cells, its start and its end, so
        // PositionCount - 2 is the number of cells it covers. After reel, A, B, B + dir, s is 2,
        // and a new segment with no cells of its own gets 2 points.
        for (int i = 0; i < lines.Count - 1; i++) s += lines[i].PositionCount - 2;
        int count = slots.Count - s + 2;
        if (count < 1) count = 1;
        line!.PositionCount = count;
        for (int k = s; k < slots.Count && k - s + 1 < count; k++) line.SetPosition(k - s + 1, slots[k].Transform.Position);
    }

    private void NewSegment(Slot entry, Vector3 dir)
    {
        var parent = lines[0].Transform.Parent ?? Transform;
        var o = new SceneObject("line " + parent.ChildCount);
        // Placed beside the first segment; the points are in world space, so the parent's position
        // doesn't shift them.
        o.Transform.SetParent(parent, keepWorld: false);
        var seg = o.AddComponent<LineRenderer>();
        seg.UseWorldSpace = true;
        seg.CornerVertices = 2;
        seg.SharedMaterial = lines[0].SharedMaterial;
        seg.StartColor = lines[0].StartColor;
        seg.EndColor = lines[0].EndColor;
        seg.StartWidth = lines[0].StartWidth;
        seg.EndWidth = lines[0].EndWidth;
        seg.WidthMultiplier = line_width_mlt;
        seg.SortingOrder = -1;
        seg.PositionCount = 2;
        // Starts one step outside the grid, so the rope seems to come in over the edge.
        seg.SetPosition(0, entry.Transform.Position - dir);
        // until the move ends, the new segment's end is where the hero comes in
        seg.SetPosition(1, entry.Transform.Position);
        lines.Add(seg);
        line = seg;
    }

    private void EndPass()
    {
        if (!on_fishing || line == null) return;
        // Drops the extra point of a step back before the last point is set on the hero.
        if (removing_point)
        {
            removing_point = false;
            if (line.PositionCount > 1) line.PositionCount--;
        }
        var grid = SlotLine.instance;
        if (grid.IsAlive() && grid.mainObj.IsAlive() && line.PositionCount > 0)
            line.SetPosition(line.PositionCount - 1, grid.mainObj.Transform.Position);
    }

    // ---- the catch ----

    private System.Collections.IEnumerator Catch()
    {
        var grid = SlotLine.instance;
        // Holds the hero for the length of the catch; the matching removal follows the wait.
        if (grid.IsAlive()) grid.AddMovementBlocker();
        PlayHere(fish_win);
        // With on_fishing false, a later EndPass leaves the reset rope alone, and OnDisable won't
        // run StopFishing, which would show the rod again.
        release_fishing();
        ResetFirstSegment();
        ReleaseCells();
        if (fish_catch_shape != null) fish_catch_shape.SceneObject.SetActive(false);
        AudioController.instance?.ExecuteOneShot(splash_sfx);
        splash?.Play();
        if (result_object.IsAlive())
        {
            result_object.SetActive(true);
            var c = result_object.GetComponent<Contenido>();
            // A content is moved through its own method rather than by a bare tween of its
            // transform; both bring the result to the spot in CatchTime.
            if (result_object.Layer == Contenido.Layer && c != null) c.MoverContinuo(Transform.Position, CatchTime, true, true);
            else Tweens.Move(result_object.Transform, Transform.Position, CatchTime);
        }
        yield return new Engine.Routines.WaitSeconds(CatchTime);
        if (grid.IsAlive()) grid.RemoveMovementBlocker();
        Unsubscribe();
        on_fishing = false;
        // Raised while the spot is still active; switching it off comes last.
        OnFishingComplete.Invoke();
        SceneObject.SetActive(false);
    }

    // ---- the hooked shadow ----

    protected override void OnFrame()
    {
        if (!on_fishing || fish_catch_shape == null || max_movement_count <= 0) return;
        float dt = EngineHost.Current.DeltaTime;
        // The shadow grows and darkens with the rope: 0 with no cells held, 0.5 at 3 of 6.
        float a = (float)slots.Count / max_movement_count;
        fish_catch_shape.Color = new Color(0, 0, 0, a);
        var t = fish_catch_shape.Transform;
        t.LocalScale = new Vector3(a, a, a);
        change_time += dt;
        // The nearer the catch, the more often the shadow changes its goal: after about 1 second
        // with no cells, 0.5 at 3 of 6. Adding dt makes up for the frame just counted.
        if (change_time >= dt + (float)(max_movement_count - slots.Count) / max_movement_count)
        {
            change_time = 0f;
            new_delta = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0);
        }
        // The goal stays within half a unit of the rest position on each axis.
        var goal = _restPosition + new_delta * 0.5f;
        // Share of the remaining way covered this frame, 0.04 at a dt of 0.02; the cap keeps a
        // long frame from overshooting.
        float f = MathF.Min(1f, 2f * dt);
        var before = t.Position;
        t.Position = before + (goal - before) * f;
        var motion = t.Position - before;
        // A shadow that hardly moves has no usable heading, so it keeps its rotation.
        if (motion.LengthSquared() > 1e-12f)
        {
            float target = MathF.Abs(MathX.SignedAngle(MathX.Up, motion));
            t.Rotation += MathX.DeltaAngle(t.Rotation, target) * f;
        }
    }

    private void PlayHere(SoundEventRef sound)
    {
        if (sound.IsEmpty) return;
        SoundSystem.Current?.PlayOneShot(sound, Transform.Position);
    }

    private static void SetAlpha(SpriteRenderer r, float a)
    {
        var c = r.Color;
        r.Color = new Color(c.R, c.G, c.B, a);
    }
}
