/*
 * Enabling the component starts a routine that slides the object to its offset end, waits, slides
 * it back and repeats until disabling stops it. Both directions share one slide, which replaces
 * the tween running on the transform and keeps the moving flag up until the new tween completes.
 * Slides can also be requested from outside; the routine keeps its own timing regardless.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Tavorine.Level.Props;

/// <summary>An object that slides back and forth for ever between where it started and an offset from there.</summary>
public sealed class DynamicSlot : Component
{
    public const float SlideDuration = 1f;

    private Vector3 initial_pos;
    public Vector3 next_pos_offset;
    private bool last_was_forward;
    private float movement_duration = 1f;
    private float delay = 1f;
    private bool moving;

    public bool IsMoving => moving;

    private Action? _ended;

    protected override void OnEnable() => StartRoutine(Cycle());

    protected override void OnDisable() => StopAllRoutines();

    private IEnumerator Cycle()
    {
        initial_pos = Transform.Position;
        // Counted from the start of a slide: 1 + 1 = 2 seconds, of which the slide takes
        // SlideDuration (1), leaving one second at rest.
        var wait = new WaitSeconds(movement_duration + delay);
        MoveForward();
        while (true)
        {
            yield return wait;
            MoveBack();
            yield return wait;
            MoveForward();
        }
    }

    /// <summary>Slides to the other end, unless a slide is running.</summary>
    public void Move()
    {
        if (moving) return;
        if (last_was_forward) MoveBack();
        else MoveForward();
    }

    public void MoveForward() => Slide(initial_pos + next_pos_offset, forward: true);

    public void MoveBack() => Slide(initial_pos, forward: false);

    private void Slide(Vector3 to, bool forward)
    {
        last_was_forward = forward;
        moving = true;
        Tweens.Kill(Transform);
        Tweens.Move(Transform, to, SlideDuration).SetEase(Ease.Linear).OnComplete(_ended ??= EndMovement);
    }

    public void EndMovement() => moving = false;
}
