/*
 * Punches the object's scale with a tween and returns it to the scale captured at creation, while
 * the hero variants forward to the grid's current hero.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>A scale pop for props, and the hero's bounce for event lists; a new pop always starts from the resting scale.</summary>
public sealed class Bounce : Component
{
    public static readonly Vector3 Punch = new(0.25f, 0.25f, 0f);
    public const float SmallDuration = 0.25f;
    public const float BigDuration = 0.5f;

    public Vector3 initial_scale;

    protected override void OnCreate() => initial_scale = Transform.LocalScale;

    public void SmallBounce() => Pop(SmallDuration);

    public void BigBounce() => Pop(BigDuration);

    private void Pop(float duration)
    {
        Tweens.Kill(Transform);
        // A pop cut short leaves the scale partway, so without this reset repeated pops would
        // drift away from the resting scale.
        Transform.LocalScale = initial_scale;
        Tweens.PunchScale(Transform, Punch, duration, 10, 1f).OnComplete(() => Transform.LocalScale = initial_scale);
    }

    public void YornaSmallBounce() => Hero()?.SmallBounce();

    public void YornaBigBounce() => Hero()?.BigBounce();

    /// <summary>
    /// Null without a live grid or hero, which makes the hero bounces do nothing.
    /// </summary>
    private static Contents.Contenido? Hero() => SlotLine.instance.IsAlive() && SlotLine.instance.mainObj.IsAlive() ? SlotLine.instance.mainObj : null;
}
