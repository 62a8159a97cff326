/*
 * Fires a hook along the object's up axis and plays one of three routines depending on what the
 * ray finds. Shoot chooses between Pull, which drags the carrier and harpoon to the target,
 * SceneryPull, which moves a separate piece, and ErrorFeedback. Each routine sets Busy for its
 * duration and pairs every movement blocker it adds with a removal. While update_line_position is
 * set, OnFrame redraws the rope between its anchor and the flying hook, so the routines just move
 * transforms and wait.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A harpoon mounted on a content (its carrier, on the harpoon's cell). A shot sends the hook (child 0) along its
/// up axis to the first content in line; the rope then drags the carrier to the cell in front of it and the
/// harpoon turns to face back. With a scenery piece set, the hook sticks and the rope drags the piece to its end
/// instead. A shot at nothing usable gets the error feedback. The scene binds <see cref="Shoot"/> to the
/// interaction's event list.
/// </summary>
public sealed class Harpoon : SimpleInteraction
{
    public const int ContentMask = 0x4000;
    public const float Range = 100f;
    /// <summary>
    /// Seconds per unit of distance, so a larger value is slower: a drag over 4 units takes 0.25 s,
    /// and the hook's flight before it half of that.
    /// </summary>
    public const float PullSpeed = 0.0625f;
    public const float SceneryPullSpeed = 0.125f;
    public static readonly Vector3 HookHome = new(0f, 0.725f, 0f);

    public SoundEmitter? on_drag_sfx;
    public Transform? dream_piece;
    public Transform? final_pos;
    public SoundEventRef shot;
    public SoundEventRef hit_hook;
    public SoundEventRef land;
    public SoundEventRef error;
    public Sprite? rest_sprite;
    public Sprite? shoot_sprite;
    public SpriteRenderer? head_sprite;
    public LineRenderer? line;
    public Transform? target;
    /// <summary>
    /// Where the rope starts while it is drawn; null means the harpoon's own position.
    /// </summary>
    public Transform? temp_target;
    public bool update_line_position;
    public Contenido? contenido_on_sight;
    public Vector3 initial_pos;
    public Vector3 initial_dir;
    public Transform? op_pos;
    public ParticleEmitter? close_particles;
    public Transform? parent_ref;

    private bool _ready;

    /// <summary>Whether a pull or an error feedback is running.</summary>
    public bool Busy { get; private set; }

    protected override void OnCreate()
    {
        // Taken at creation, before any pull moves or turns the harpoon, so that ResetHook can
        // return to it.
        initial_dir = Transform.Up;
        initial_pos = Transform.Position;
        base.OnCreate();
    }

    protected override void OnFirstFrame() => Ready();

    private void Ready()
    {
        // Runs once, from the first frame or from an earlier shot. A repeat during a pull would
        // record the carrier as parent_ref, and Land would then leave the harpoon attached to it.
        if (_ready) return;
        _ready = true;
        line = GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        line.UseWorldSpace = true;
        line.PositionCount = 2;
        line.SetPosition(0, Transform.Position);
        line.SetPosition(1, Transform.Position);
        if (Transform.ChildCount > 0) target = Transform.GetChild(0);
        parent_ref = Transform.Parent;
    }

    protected override void OnFrame()
    {
        base.OnFrame();
        if (!update_line_position || line == null || target == null) return;
        line.SetPosition(0, temp_target != null ? temp_target.Position : Transform.Position);
        line.SetPosition(1, target.Position);
    }

    /// <summary>
    /// Looked up from the cell under the harpoon at every use, so it follows whatever stands there
    /// now; null when the cell is empty or missing.
    /// </summary>
    private Contenido? Carrier => SlotUtils.GetSlotAnyZ(Transform.Position)?.myContenido is { } c && c.IsAlive() ? c : null;

    public void Shoot()
    {
        Ready();
        if (Busy || target == null) return;
        var up = Transform.Up;
        // The ray starts one unit ahead, beyond the harpoon's own cell, where its carrier stands.
        var from = Transform.Position + up;
        var hit = PhysicsQuery.Raycast(new Vector2(from.X, from.Y), new Vector2(up.X, up.Y), Range, ContentMask);
        var hitContent = hit?.SceneObject.GetComponent<Contenido>();
        Contenido? chosen = null;
        // A content in a cell is usable when there is a cell on its near side for the carrier to
        // stop in. One without a cell passes here; Pull then turns it into an error, while
        // SceneryPull skips the flight and just lands.
        if (hitContent != null && (hitContent.mySlot == null || hitContent.mySlot.GetSlot(-up) != null)) chosen = hitContent;
        contenido_on_sight = chosen;
        // The rejected hit is passed on, not chosen, so the hook still flies at it; with null
        // there is no flight, just the blinks.
        if (chosen == null) StartRoutine(ErrorFeedback(hitContent));
        else if (dream_piece != null)
        {
            // The piece already lies at its end (within 0.00001 units), so another pull would move
            // nothing.
            bool there = final_pos != null && Vector3.DistanceSquared(dream_piece.Position, final_pos.Position) < 1e-10f;
            StartRoutine(there ? ErrorFeedback(chosen) : SceneryPull(chosen));
        }
        // without a carrier there is nothing to drag or to draw the rope from
        else if (Carrier == null) StartRoutine(ErrorFeedback(chosen));
        else StartRoutine(Pull(chosen));
    }

    private static float Planar(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Y - b.Y).Length();

    private static void Play(SoundEventRef sound) => AudioController.instance?.ExecuteOneShot(sound);

    private void Show(Sprite? sprite)
    {
        if (head_sprite != null) head_sprite.Sprite = sprite;
    }

    /// <summary>
    /// Collapses the rope to zero length at the harpoon and brings the hook there; Land then puts
    /// the hook back on its mount.
    /// </summary>
    private void RopeOff()
    {
        update_line_position = false;
        if (line != null)
        {
            line.SetPosition(0, Transform.Position);
            line.SetPosition(1, Transform.Position);
        }
        if (target != null) target.Position = Transform.Position;
        temp_target = null;
    }

    private void HookHomeAgain()
    {
        if (target == null) return;
        target.SetParent(Transform, keepWorld: false);
        target.LocalPosition = HookHome;
    }

    private void Strike()
    {
        Show(shoot_sprite);
        if (close_particles != null)
        {
            close_particles.Transform.LocalPosition = Vector3.Zero;
            close_particles.Play();
        }
        Play(hit_hook);
    }

    /// <summary>
    /// With the harpoon at (0, 0) facing up and the content at (0, 4), the goal is (0, 3) and d is
    /// 3 × 0.0625 = 0.1875 s. The hook flies for half of that, then the carrier is dragged for all
    /// of it.
    /// </summary>
    private IEnumerator Pull(Contenido hit)
    {
        Busy = true;
        var grid = SlotLine.instance;
        // The blocker goes up before the wait, so that no new move follows the one being waited
        // for.
        grid?.AddMovementBlocker();
        while (grid.IsAlive() && grid.on_movement) yield return null;
        Play(shot);
        // Carrier, direction and cells are read after the wait, since the move that just ended may
        // have changed them.
        var carrier = Carrier;
        var up = Transform.Up;
        var own = SlotUtils.GetSlotAnyZ(Transform.Position);
        // The harpoon becomes the carrier's child to travel with it, and the hook is detached so
        // that it can fly ahead on its own.
        if (carrier != null) Transform.SetParent(carrier.Transform, keepWorld: true);
        target!.SetParent(null, keepWorld: true);
        var goal = hit.mySlot.IsAlive() ? hit.mySlot.GetSlot(-up) : null;
        if (goal == null || carrier == null)
        {
            // the content left its cell meanwhile: everything goes back as it was, and the shot misses
            HookHomeAgain();
            Transform.SetParent(parent_ref, keepWorld: true);
            grid?.RemoveMovementBlocker();
            Busy = false;
            yield return ErrorFeedback(hit);
            yield break;
        }
        // A content in the very next cell leaves nowhere to travel: flight and drag are skipped,
        // but the harpoon still lands and turns.
        if (goal != own)
        {
            float d = Planar(Transform.Position, goal.Transform.Position) * PullSpeed;
            temp_target = carrier.Transform;
            update_line_position = true;
            // The goal is the cell before the content, so one step further along up is the content
            // itself.
            Tweens.Move(target, goal.Transform.Position + up, d / 2f);
            yield return new WaitSeconds(d / 2f);
            Strike();
            carrier.MoverContinuo(goal.Transform.Position, d, true, true);
            yield return new WaitSeconds(d);
            goal.AsignarContenido(carrier);
            RopeOff();
        }
        Land(hit, turn: true);
        grid?.RemoveMovementBlocker();
        Busy = false;
    }

    private void Land(Contenido hit, bool turn)
    {
        Play(land);
        // The hook is attached again before the turn below, so it swings round with the harpoon.
        HookHomeAgain();
        Transform.SetParent(parent_ref, keepWorld: true);
        // After the half turn the up axis points back the way the carrier came, so the next shot
        // goes in that direction.
        if (turn) Transform.Rotation += 180f;
        Show(rest_sprite);
        if (hit.IsAlive()) hit.Highlight(new Color(1, 1, 1, 1));
        InteractionManager.instance?.Check();
    }

    /// <summary>
    /// Neither carrier nor harpoon moves here, so the rope starts at the harpoon itself. At 4 units
    /// the hook flies for 0.25 s and the piece then moves for 0.5 s.
    /// </summary>
    private IEnumerator SceneryPull(Contenido hit)
    {
        Busy = true;
        var grid = SlotLine.instance;
        grid?.AddMovementBlocker();
        while (grid.IsAlive() && grid.on_movement) yield return null;
        Play(shot);
        target!.SetParent(null, keepWorld: true);
        var own = SlotUtils.GetSlotAnyZ(Transform.Position);
        var cell = hit.mySlot;
        if (cell != null && cell != own)
        {
            float d = Planar(Transform.Position, cell.Transform.Position) * SceneryPullSpeed;
            temp_target = Transform;
            update_line_position = true;
            Tweens.Move(target, cell.Transform.Position, d / 2f);
            yield return new WaitSeconds(d / 2f);
            // The hook sticks to the content and would follow it if it moved; Land takes it back.
            target.SetParent(hit.Transform, keepWorld: true);
            Strike();
            if (dream_piece != null && final_pos != null) Tweens.Move(dream_piece, final_pos.Position, d);
            ShakeSO.Instance.ShakeStart(0.5f);
            on_drag_sfx?.Play();
            yield return new WaitSeconds(d);
            ShakeSO.Instance.TimedShake1();
            RopeOff();
        }
        Land(hit, turn: false);
        grid?.RemoveMovementBlocker();
        Busy = false;
    }

    private IEnumerator ErrorFeedback(Contenido? c)
    {
        Busy = true;
        var grid = SlotLine.instance;
        if (c != null && target != null)
        {
            // the flight runs without the blocker; only the blinks hold the grid
            temp_target = Carrier?.Transform ?? Transform;
            update_line_position = true;
            // The hook stays the harpoon's child in this routine, so restoring its position is
            // enough to bring it home.
            var home = target.Position;
            float t = Planar(Transform.Position, c.Transform.Position) * PullSpeed * 0.5f;
            // Aims one unit short of the content, on the harpoon's side.
            Tweens.Move(target, c.Transform.Position - Transform.Up, t);
            yield return new WaitSeconds(t);
            // Ends the flight tween first, so that it cannot write over the restored position.
            Tweens.Kill(target);
            target.Position = home;
            c.BigBounce();
            if (close_particles != null)
            {
                close_particles.Transform.Position = c.Transform.Position;
                close_particles.Play();
            }
        }
        Play(error);
        grid?.AddMovementBlocker();
        // Five steps of 0.1 s, with the shoot sprite on steps 0, 2 and 4; the rest sprite is set
        // again after the loop.
        for (int i = 0; i < 5; i++)
        {
            Show(i % 2 == 0 ? shoot_sprite : rest_sprite);
            yield return new WaitSeconds(0.1f);
        }
        update_line_position = false;
        temp_target = null;
        Show(rest_sprite);
        grid?.RemoveMovementBlocker();
        Busy = false;
    }

    /// <summary>
    /// Sets position and rotation alone, from the pose at creation or from op_pos; without op_pos
    /// the second case changes nothing.
    /// </summary>
    public void ResetHook(bool use_initial_pos)
    {
        if (use_initial_pos)
        {
            Transform.Position = initial_pos;
            Transform.Rotation = MathX.AngleFromUp(initial_dir);
        }
        else if (op_pos != null)
        {
            Transform.Position = op_pos.Position;
            Transform.Rotation = MathX.AngleFromUp(op_pos.Up);
        }
    }
}
