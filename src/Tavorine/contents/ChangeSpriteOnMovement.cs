/*
 * Swaps a content's main sprite when a line move carries it. One flag, read on enabling, picks the
 * mode: either each finished move advances a cycle of poses with sound and bounce, or each
 * starting move turns the sprite to its direction, with an optional return to the default look at
 * the end. The events reach every enabled instance, so the handlers first check that the content's
 * own cell is on the moving line.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Contents;

/// <summary>A content that changes its look on every move that carries it: the next pose of a cycle, or facing the move.</summary>
public sealed class ChangeSpriteOnMovement : Component
{
    public sealed class pose_dir
    {
        public Sprite? def;
        public Sprite? up;
        public Sprite? down;
        public Sprite? right;
        public Sprite? left;
    }

    public const float BumpResetDelay = 0.125f;

    public Contenido? myContenido;
    public int poseIndex;
    public Sprite?[] poses = Array.Empty<Sprite?>();
    public SoundEventRef[] sfxs = Array.Empty<SoundEventRef>();
    public bool update_on_start_movement;
    public bool reset_pose_on_end_movement;
    public pose_dir my_pose_dir = new();

    protected override void OnFirstFrame() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable()
    {
        if (!update_on_start_movement) SlotLine.OnMovementEnd_InitialPass += ChangePose;
        else
        {
            SlotLine.OnMovementStart += ChangePoseDir;
            if (reset_pose_on_end_movement) SlotLine.OnMovementEnd_EndPass += ResetPose;
        }
    }

    protected override void OnDisable()
    {
        // The flags choose which handlers are released here, so they must keep the values they had
        // in OnEnable; otherwise a handler stays on the static event.
        if (!update_on_start_movement) SlotLine.OnMovementEnd_InitialPass -= ChangePose;
        else
        {
            SlotLine.OnMovementStart -= ChangePoseDir;
            if (reset_pose_on_end_movement) SlotLine.OnMovementEnd_EndPass -= ResetPose;
        }
    }

    private Contenido? Own => myContenido ??= GetComponent<Contenido>();

    private bool Carried()
    {
        var c = Own;
        return c.IsAlive() && c.mySlot.IsAlive() && c.mySlot.on_movement_list;
    }

    public void ChangePose()
    {
        if (!Carried() || poses.Length == 0) return;
        // The index advances before the sprite is set, so from index 0 the first move shows pose
        // 1; with three poses it goes 1, 2, 0. Sounds pair with poses by index, and a shorter
        // sound array leaves the later poses silent.
        poseIndex++;
        if (poseIndex >= poses.Length) poseIndex = 0;
        if (poseIndex < sfxs.Length && AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(sfxs[poseIndex]);
        SetSprite(poses[poseIndex]);
        Own!.SmallBounce();
    }

    public void ChangePoseDir(Vector3 dir)
    {
        if (!Carried()) return;
        Face(dir);
    }

    private void Face(Vector3 dir)
    {
        if (MathX.SameDirection(dir, MathX.Up)) SetSprite(my_pose_dir.up);
        else if (MathX.SameDirection(dir, MathX.Down)) SetSprite(my_pose_dir.down);
        else if (MathX.SameDirection(dir, MathX.Right)) SetSprite(my_pose_dir.right);
        else if (MathX.SameDirection(dir, MathX.Left)) SetSprite(my_pose_dir.left);
    }

    /// <summary>
    /// Does not ask whether the content was carried: it also serves the delayed call from Bump,
    /// when no move need be running.
    /// </summary>
    public void ResetPose() => SetSprite(my_pose_dir.def);

    /// <summary>Faces <paramref name="dir"/> a moment, then the default look again.</summary>
    public void Bump(Vector3 dir)
    {
        ChangePoseDir(dir);
        // Drops a reset still pending from an earlier bump, so the newest one keeps its full 0.125
        // seconds.
        CancelInvoke(nameof(ResetPose));
        Invoke(nameof(ResetPose), BumpResetDelay);
    }

    private void SetSprite(Sprite? s)
    {
        var r = Own.IsAlive() ? Own!.rendererContenido : null;
        if (r.IsAlive()) r!.Sprite = s;
    }
}
