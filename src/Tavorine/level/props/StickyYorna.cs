/*
 * Holds the content on one cell by refusing line moves that include the cell, bouncing it on each
 * counted try. Nothing here calls Attach by itself: it must be called from outside, and until it
 * finds a live content Check lets every move pass. Afterwards Check runs before each line move,
 * Hit counts, and Release clears the hold so that Attach can start another.
 */
using System.Numerics;
using Engine.Core;
using Engine.Events;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>The hero's goo, attached by a level script: it refuses her line a few times, bouncing her, then lets go.</summary>
public sealed class StickyYorna : Component
{
    public int hit_count;
    public int max_hit_count = 3;
    public bool block_active;
    public bool never_release;
    public EventList OnStick = new();
    public EventList OnBump = new();
    public EventList OnRelease = new();
    public Slot? mySlot;
    public SceneObject? release_particles;

    private Contenido? _held;
    private SlotLine.Movement? _onCheck;

    protected override void OnEnable() => SlotLine.OnBeforeMovementStart_1 += _onCheck ??= Check;

    protected override void OnDisable() => SlotLine.OnBeforeMovementStart_1 -= _onCheck;

    public void Attach()
    {
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlot(Transform.Position);
        var c = mySlot.IsAlive() ? mySlot!.myContenido : null;
        if (!c.IsAlive()) return;
        _held = c;
        OnStick.Invoke();
        block_active = true;
    }

    public void Check(Vector3 dir)
    {
        if (!block_active || !mySlot.IsAlive() || !mySlot!.on_movement_list) return;
        // Release here skips OnRelease and leaves the move unblocked, unlike a release by count.
        if (_held.IsAlive() && (mySlot.myContenido != _held || !_held!.SceneObject.ActiveInHierarchy))
        {
            // she left the cell some other way: nothing to hold
            Release();
            return;
        }
        Hit();
        var line = SlotLine.instance;
        // Set even when Hit has just released: with max_hit_count at 3, tries one to three bounce,
        // the fourth releases, and all four are refused. The fifth passes unless never_release is
        // set.
        if (line.IsAlive()) line!.movement_blocked_this_frame = true;
    }

    public void Hit()
    {
        hit_count++;
        if (hit_count > max_hit_count)
        {
            OnRelease.Invoke();
            Release();
            return;
        }
        var c = mySlot.IsAlive() ? mySlot!.myContenido : null;
        if (c.IsAlive()) c!.SmallBounce();
        OnBump.Invoke();
    }

    public void Release()
    {
        // With never_release the cell goes on refusing moves, with the count started again from
        // zero.
        if (!never_release) block_active = false;
        _held = null;
        hit_count = 0;
        if (release_particles != null) SceneObject.Instantiate(release_particles, Transform.Position, 0f, null);
    }
}
