/*
 * Refuses line moves through one cell while goo holds the content there, until enough refusals
 * have been counted. Attach runs on every landing, and on move ends when stick_on_standing is set,
 * and grabs whatever stands on the goo's own cell. From then on Check runs before each line move
 * and either refuses it, counting through Hit, or lets go through Release. Two flags steer both:
 * block_active means holding, ignore means spent. A spent goo stays so until ResetView, which
 * OnDisable calls.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Platform;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// Goo on a cell that holds the content landing on it (from a jump, or with <see cref="stick_on_standing"/> any
/// content ending a move there): its line is refused and counted until the goo lets go, and then the goo is spent.
/// </summary>
public sealed class Sticky : Component
{
    public SoundEventRef sticky_sfx;
    public string achievement_tag = "";
    public AchievementTrigger? achievement_trigger;
    public int hit_count;
    /// <summary>
    /// With 3, three moves are refused: the first two bounce the content and run OnBump, the third
    /// only raises the count. The fourth finds the count at 3, releases and is not blocked here.
    /// </summary>
    public int max_hit_count = 3;
    public bool block_active;
    public bool never_release;
    public EventList OnStick = new();
    public EventList OnBump = new();
    public EventList OnRelease = new();
    public Slot? mySlot;
    public bool stick_on_standing;
    public SceneObject? release_particles;
    public bool ignore;

    // the content grabbed: it may leave the cell by ways that never tell the goo (a teleport, a scripted move)
    private Contenido? _held;
    /// <summary>
    /// True only while the held content's sticky_object was set here, so Release leaves another
    /// goo's link alone.
    /// </summary>
    private bool _named_by_us;

    private SimpleJumpAway.JumpLanding? _onLanding;
    private SlotLine.Movement? _onCheck;
    private SlotLine.MovementEnd? _onEnd;

    public Contenido? Held => _held;

    protected override void OnEnable()
    {
        SimpleJumpAway.OnLanding += _onLanding ??= Attach;
        SlotLine.OnBeforeMovementStart_1 += _onCheck ??= Check;
        if (stick_on_standing) SlotLine.OnMovementEnd_EndPass += _onEnd ??= Attach;
    }

    protected override void OnDisable()
    {
        ResetView();
        SimpleJumpAway.OnLanding -= _onLanding;
        SlotLine.OnBeforeMovementStart_1 -= _onCheck;
        // Tests the delegate, not stick_on_standing, since the flag may have changed after the
        // subscription was made.
        if (_onEnd != null) SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    private Slot? Cell()
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
        return mySlot;
    }

    public void Attach()
    {
        // The events do not say who landed or where, so this runs for other cells' landings too;
        // block_active keeps a holding goo from grabbing twice.
        if (ignore || block_active) return;
        var cell = Cell();
        var c = cell.IsAlive() ? cell!.myContenido : null;
        if (!c.IsAlive()) return;
        var jump = c!.GetComponent<SimpleJumpAway>();
        // A held content must not jump away; Check enables the jump again when the count runs out.
        if (jump != null) jump.Enabled = false;
        _held = c;
        // bumps from elsewhere reach the goo through the content
        _named_by_us = !c.sticky_object.IsAlive();
        if (_named_by_us) c.sticky_object = this;
        Log.Info($"Goo '{SceneObject.Path}' holds '{c.SceneObject.Name}'.", this);
        OnStick.Invoke();
        block_active = true;
        Play();
        if (achievement_tag.Length > 0 && achievement_tag == c.contenido_tag && achievement_trigger.IsAlive())
            achievement_trigger!.Execute();
    }

    public void Check(Vector3 dir)
    {
        if (ignore || !block_active) return;
        // Cell refreshes mySlot, which HeldStillHere and Hit read directly, so it has to come
        // before them.
        var cell = Cell();
        if (!cell.IsAlive() || !cell!.on_movement_list) return;
        var line = SlotLine.instance;
        if (!HeldStillHere())
        {
            // what it held went away without a word: nothing to hold the line back with
            Release();
            return;
        }
        Tweens.Kill(Transform);
        Tweens.PunchScale(Transform, new Vector3(0.25f, 0.25f, 0f), 0.5f, 10, 1f);
        Play();
        if (hit_count >= max_hit_count)
        {
            // Must come before Release, which clears _held.
            var jump = _held.IsAlive() ? _held!.GetComponent<SimpleJumpAway>() : null;
            if (jump != null) jump.Enabled = true;
            OnRelease.Invoke();
            Release();
            return;
        }
        Hit();
        if (line.IsAlive()) line!.movement_blocked_this_frame = true;
    }

    /// <summary>
    /// False only when a live held content has left the cell or gone inactive; with no live one the
    /// count simply goes on.
    /// </summary>
    private bool HeldStillHere() =>
        !_held.IsAlive() || (mySlot.IsAlive() && mySlot!.myContenido == _held && _held!.SceneObject.ActiveInHierarchy);

    public void Hit()
    {
        hit_count++;
        if (hit_count >= max_hit_count) return;
        var c = mySlot.IsAlive() ? mySlot!.myContenido : null;
        if (c.IsAlive()) c!.SmallBounce();
        OnBump.Invoke();
    }

    public void Release()
    {
        Log.Info($"Goo '{SceneObject.Path}' lets go.", this);
        // With never_release the flag stays up, but Hide sets ignore, so Check does nothing until
        // ResetView; after that moves are refused again, counting from zero.
        if (!never_release) block_active = false;
        if (_held.IsAlive() && _named_by_us && _held!.sticky_object == this) _held.sticky_object = null;
        _held = null;
        _named_by_us = false;
        Hide();
        hit_count = 0;
        if (release_particles != null) SceneObject.Instantiate(release_particles, Transform.Position, 0f, null);
    }

    public void Hide()
    {
        ignore = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
    }

    public void ResetView()
    {
        ignore = false;
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
    }

    private void Play()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio!.ExecuteOneShot(sticky_sfx);
    }
}
