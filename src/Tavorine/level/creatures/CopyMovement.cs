/*
 * Makes a watcher answer the hero's moves in two steps. MoveStart runs before the move, checks
 * that it stays inside slot_area and stores the watcher's step in next_slot; CheckMove runs at the
 * end, opens the eyes if the hero stands in the plot and carries the step out. With tavorine_move
 * set, MoveStart moves the watcher's line at once and CheckMove does nothing. OnFrame turns open
 * eyes towards the hero.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A watcher guarding a plot of cells: while the hero moves inside it, it opens its eyes and copies each step of
/// its target one cell further at the end of the move; a foreign content in its way turns the hero's move down.
/// With <see cref="tavorine_move"/> it moves its whole line along with the hero's move instead.
/// </summary>
public sealed class CopyMovement : Component
{
    public const float EyeTime = 0.125f;

    public SoundEventRef sfx_on;
    public SoundEventRef sfx_off;
    public SoundEventRef sfx_move;
    public SoundEventRef sfx_block;
    public Contenido? myContenido;
    /// <summary>
    /// The target whose steps are copied; when it is missing or gone, MoveStart puts the hero in
    /// its place.
    /// </summary>
    public Contenido? other;
    public bool tavorine_move;
    public List<Slot> slot_area = new();
    /// <summary>
    /// Carries the decision from MoveStart to CheckMove; null means that no step is due.
    /// </summary>
    public Slot? next_slot;
    public Transform? eye_1;
    public Transform? eye_2;
    public Transform? eye_lid;
    public bool eyes_on;
    public ParticleEmitter? eye1_particles;
    public ParticleEmitter? eye2_particles;
    public CopyMovementShard[] copy_movement_shards = Array.Empty<CopyMovementShard>();

    private SlotLine.Movement? _onStart;
    private SlotLine.MovementEnd? _onEnd;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable()
    {
        SlotLine.OnBeforeMovementStart_1 += _onStart ??= MoveStart;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckMove;
    }

    protected override void OnDisable()
    {
        SlotLine.OnBeforeMovementStart_1 -= _onStart;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    private static Contenido? Hero => SlotLine.instance.IsAlive() && SlotLine.instance.mainObj.IsAlive() ? SlotLine.instance.mainObj : null;

    /// <summary>Moves the watcher's own line down, as a scene's event list may ask.</summary>
    public void ForceTavorineMovementDown()
    {
        var cell = myContenido.IsAlive() ? myContenido.mySlot : null;
        if (cell.IsAlive() && SlotLine.instance.IsAlive()) SlotLine.instance.MoveInit(cell, MathX.Down, false);
    }

    public void MoveStart(Vector3 dir)
    {
        var own = myContenido;
        var cell = own.IsAlive() ? own.mySlot : null;
        if (!cell.IsAlive() || cell.GetArea() != Area.active_area) return;
        var hero = Hero;
        if (hero == null || !hero.mySlot.IsAlive()) return;
        if (!other.IsAlive()) other = hero;
        var heroNext = hero.mySlot.GetSlotLoop(dir);
        if (heroNext == hero.mySlot) return; // only a bump of the hero

        // Both the target's present cell and the hero's next one must be in the plot, so a step
        // out of it closes the eyes before the hero has moved.
        if (!other.mySlot.IsAlive() || !slot_area.Contains(other.mySlot) || !slot_area.Contains(heroNext))
        {
            CloseEyes();
            return;
        }

        if (tavorine_move)
        {
            // the line joins the hero's move; its end events then run a second time within the same move
            if (!cell.on_movement_list) SlotLine.instance!.MoveInit(cell, dir, false);
            return;
        }

        next_slot = null;
        // A target that is not part of this move gives nothing to copy, and the watcher ends in
        // the bump below.
        if (other.mySlot.on_movement_list)
        {
            next_slot = cell.GetSlot(dir);
            // This comes before the plot test, so a content just outside slot_area turns the move
            // down too. The hero does not count as an obstacle.
            if (next_slot != null && next_slot.myContenido.IsAlive() && next_slot.myContenido != hero)
            {
                Play(sfx_block);
                next_slot.myContenido!.BigBounce();
                next_slot = null;
                SlotLine.instance!.movement_blocked_this_frame = true;
                if (eye1_particles.IsAlive()) eye1_particles.Play();
                if (eye2_particles.IsAlive()) eye2_particles.Play();
                hero.Highlight();
            }
            else if (next_slot != null && !slot_area.Contains(next_slot)) next_slot = null;
        }
        // Reached with no step for three reasons: the target stays put, the way is blocked, or the
        // next cell is outside the plot.
        if (next_slot == null) own!.Bump(dir, false);
    }

    public void CheckMove()
    {
        if (tavorine_move) return;
        var hero = Hero;
        if (!eyes_on && hero != null && hero.mySlot.IsAlive() && slot_area.Contains(hero.mySlot)) OpenEyes();
        if (next_slot != null && myContenido.IsAlive())
        {
            Play(sfx_move);
            myContenido.MoveHere(next_slot.Transform);
            // Cleared at once, so that a second end pass within the same move does not repeat the
            // step.
            next_slot = null;
        }
    }

    private void OpenEyes()
    {
        Play(sfx_on);
        if (eye_lid != null) Tweens.LocalMove(eye_lid, new Vector3(0, 0.3f, 0), EyeTime);
        if (eye_1 != null) Tweens.LocalMove(eye_1, Vector3.Zero, EyeTime);
        // eyes_on turns true when this tween ends, after 0.125 s, so OnFrame does not pull at the
        // eyes while they are still opening. Without eye_2 there is nothing to wait for.
        if (eye_2 != null) Tweens.LocalMove(eye_2, Vector3.Zero, EyeTime).OnComplete(EyesOpen);
        else EyesOpen();
        copy_movement_shards = SceneQuery.FindAll<CopyMovementShard>();
        foreach (var s in copy_movement_shards) s.Show();
    }

    private void EyesOpen()
    {
        eyes_on = true;
        if (eye1_particles.IsAlive()) eye1_particles.Play();
        if (eye2_particles.IsAlive()) eye2_particles.Play();
    }

    private void CloseEyes()
    {
        if (!eyes_on) return;
        Play(sfx_off);
        eyes_on = false;
        foreach (var (t, to) in new[] { (eye_1, new Vector3(0, 0.25f, 0)), (eye_2, new Vector3(0, -0.25f, 0)), (eye_lid, Vector3.Zero) })
        {
            if (t == null) continue;
            // A tween still running on this part would compete with the closing one for its
            // position.
            Tweens.Kill(t);
            Tweens.LocalMove(t, to, EyeTime);
        }
        // The shards were collected when the eyes opened, and some may have been destroyed since.
        foreach (var s in copy_movement_shards)
            if (s.IsAlive()) s.Hide();
    }

    protected override void OnFrame()
    {
        if (!eyes_on) return;
        var hero = Hero;
        if (hero == null) return;
        var d = hero.Transform.Position - Transform.Position;
        var u = new Vector3(d.X, d.Y, 0);
        float len = u.Length();
        // With the hero right on the watcher there is no direction to divide out, so the eyes
        // return to the centre.
        u = len > 1e-5f ? u / len : Vector3.Zero;
        // The share of the remaining way covered in this frame: 0.02 s gives 0.05, and from 0.4 s
        // on the clamp holds it at 1, so a long frame cannot overshoot.
        float k = Math.Clamp(EngineHost.Current.DeltaTime * 2.5f, 0f, 1f);
        // The eyes shift by at most 0.1: a hero 3 right and 4 up gives the direction (0.6, 0.8)
        // and the goal (0.06, 0.08).
        Follow(eye_1, u * 0.1f, k);
        Follow(eye_2, u * 0.1f, k);
    }

    private static void Follow(Transform? eye, Vector3 to, float k)
    {
        if (eye == null) return;
        var p = Vector3.Lerp(eye.LocalPosition, to, k);
        eye.LocalPosition = new Vector3(p.X, p.Y, 0);
    }

    private static void Play(SoundEventRef sfx)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sfx);
    }
}
