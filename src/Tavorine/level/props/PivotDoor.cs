/*
 * Keeps a door's open state in step with what its cell holds. Two paths drive it: CheckDoor reacts
 * when a line movement starts and can open or shut, while OnFrame can only shut, and only while no
 * line is moving. Both go through is_open, which makes each change play its sound and pose once.
 * With a live animator the flag and triggers do the swing; without one the sprites are swapped
 * instead.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// A door on a cell that swings open as a line move brings a content onto its empty cell and shuts as its cell is
/// left empty, or when it stands open over an empty cell between moves.
/// </summary>
public sealed class PivotDoor : Component
{
    public const string CloseFlag = "close";
    public const string OpenUp = "open_up";
    public const string OpenDown = "open_down";

    public SoundEventRef open;
    public SoundEventRef close;
    public Animator? animator;
    public Sprite? sprite_up;
    public Sprite? sprite_up_middle;
    public Sprite? sprite_shut;
    public Sprite? sprite_down_middle;
    public Sprite? sprite_down;
    public SpriteRenderer? door_renderer;
    public float current_value = 1f;
    public Slot? mySlot;
    public bool is_open;

    private SlotLine.Movement? _onStart;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= CheckDoor;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    protected override void OnFirstFrame()
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
        if (mySlot == null)
            Log.Error($"Pivot door '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' stands on no cell.", SceneObject);
    }

    /// <summary>
    /// Compares the door's cell with the one a step against the move. With dir right, an empty door
    /// cell and a content on its left, the door opens; with the door cell full and nothing on its
    /// left, it shuts. When both are full one content replaces another, and the door stays as it
    /// is.
    /// </summary>
    public void CheckDoor(Vector3 dir)
    {
        if (!mySlot.IsAlive() || !mySlot!.on_movement_list) return;
        bool here = mySlot.myContenido.IsAlive();
        var behind = mySlot.GetSlotLoop(-dir);
        // On a looping line the cell behind can be the door's own, whose content must not count as
        // a newcomer.
        bool coming = behind.IsAlive() && behind != mySlot && behind.myContenido.IsAlive();
        if (here && !coming && is_open) Shut();
        else if (!here && coming && !is_open) Open(dir);
    }

    protected override void OnFrame()
    {
        var line = SlotLine.instance;
        if (!is_open || (line.IsAlive() && line!.on_movement)) return;
        if (mySlot.IsAlive() && !mySlot!.myContenido.IsAlive()) Shut();
    }

    private void Shut()
    {
        is_open = false;
        if (animator.IsAlive()) animator!.SetBool(CloseFlag, true);
        Play(close);
        Look(sprite_shut);
    }

    private void Open(Vector3 dir)
    {
        Log.Info($"Door '{SceneObject.Path}' swings open.", this);
        Play(open);
        // Shut leaves the flag set, so it has to be cleared here for the opening trigger not to
        // compete with it.
        if (animator.IsAlive()) animator!.SetBool(CloseFlag, false);
        is_open = true;
        // Only a downward move swings the door down; up, left and right all use the upward pose.
        bool down = MathX.SameDirection(dir, MathX.Down);
        if (animator.IsAlive()) animator!.SetTrigger(down ? OpenDown : OpenUp);
        Look(down ? sprite_down : sprite_up);
    }

    // without an animator the end poses stand in for the swing
    private void Look(Sprite? s)
    {
        if (animator.IsAlive() || s == null || !door_renderer.IsAlive()) return;
        door_renderer!.Sprite = s;
    }

    private static void Play(SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio!.ExecuteOneShot(sound);
    }
}
