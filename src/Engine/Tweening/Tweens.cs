using System.Numerics;
using Engine.Core;
using Color = Engine.Core.Color;

namespace Engine.Tweening;

/// <summary>
/// Creates tweens on the current host. Each call returns a handle that starts at the next tween update; chain
/// options from <see cref="TweenExtensions"/> (delay, ease, loops, callbacks). Durations are read now.
/// A tween bound to a transform or component is killed quietly (OnKill fires) once its object is destroyed,
/// and keeps running while the object is inactive.
/// </summary>
public static class Tweens
{
    /// <summary>The tween system of the current host.</summary>
    public static TweenSystem System => EngineHost.Current.GetSystem<TweenSystem>();

    /// <summary>The ease of new tweens on the current host (starts as <see cref="Eases.ProjectDefault"/>).</summary>
    public static Ease DefaultEase
    {
        get => System.DefaultEase;
        set => System.DefaultEase = value;
    }

    // ---- position ----

    /// <summary>Moves to a world position.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) =>
        Make(transform, TransformChannel.Position, Axes.All, to, duration);

    public static Tween MoveX(Transform transform, float x, float duration) =>
        Make(transform, TransformChannel.Position, Axes.X, new Vector3(x, 0, 0), duration);

    public static Tween MoveY(Transform transform, float y, float duration) =>
        Make(transform, TransformChannel.Position, Axes.Y, new Vector3(0, y, 0), duration);

    public static Tween MoveZ(Transform transform, float z, float duration) =>
        Make(transform, TransformChannel.Position, Axes.Z, new Vector3(0, 0, z), duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween LocalMove(Transform transform, Vector3 to, float duration) =>
        Make(transform, TransformChannel.LocalPosition, Axes.All, to, duration);

    public static Tween LocalMoveX(Transform transform, float x, float duration) =>
        Make(transform, TransformChannel.LocalPosition, Axes.X, new Vector3(x, 0, 0), duration);

    public static Tween LocalMoveY(Transform transform, float y, float duration) =>
        Make(transform, TransformChannel.LocalPosition, Axes.Y, new Vector3(0, y, 0), duration);

    public static Tween LocalMoveZ(Transform transform, float z, float duration) =>
        Make(transform, TransformChannel.LocalPosition, Axes.Z, new Vector3(0, 0, z), duration);

    // ---- rotation (degrees about z) ----

    /// <summary>
    /// Turns to a world angle by the shortest way and lands on that angle. With <c>SetRelative()</c> it turns
    /// by the full amount instead.
    /// </summary>
    public static Tween Rotate(Transform transform, float degrees, float duration) =>
        Make(transform, TransformChannel.Rotation, Axes.X, new Vector3(degrees, 0, 0), duration);

    /// <summary>Same as <see cref="Rotate(Transform, float, float)"/> with <paramref name="euler"/>.Z; x and y are ignored in 2D.</summary>
    public static Tween Rotate(Transform transform, Vector3 euler, float duration) => Rotate(transform, euler.Z, duration);

    /// <summary>Turns to an angle relative to the parent, by the shortest way (or by the amount, when relative).</summary>
    public static Tween LocalRotate(Transform transform, float degrees, float duration) =>
        Make(transform, TransformChannel.LocalRotation, Axes.X, new Vector3(degrees, 0, 0), duration);

    public static Tween LocalRotate(Transform transform, Vector3 euler, float duration) => LocalRotate(transform, euler.Z, duration);

    // ---- scale (local) ----

    public static Tween Scale(Transform transform, Vector3 to, float duration) =>
        Make(transform, TransformChannel.LocalScale, Axes.All, to, duration);

    public static Tween Scale(Transform transform, float uniform, float duration) =>
        Make(transform, TransformChannel.LocalScale, Axes.All, new Vector3(uniform), duration);

    public static Tween ScaleX(Transform transform, float x, float duration) =>
        Make(transform, TransformChannel.LocalScale, Axes.X, new Vector3(x, 0, 0), duration);

    public static Tween ScaleY(Transform transform, float y, float duration) =>
        Make(transform, TransformChannel.LocalScale, Axes.Y, new Vector3(0, y, 0), duration);

    public static Tween ScaleZ(Transform transform, float z, float duration) =>
        Make(transform, TransformChannel.LocalScale, Axes.Z, new Vector3(0, 0, z), duration);

    // ---- punches and shakes: they swing around the start value and end exactly on it ----

    /// <summary>
    /// Pushes the local scale by <paramref name="punch"/> and lets it spring back. <paramref name="vibrato"/> is
    /// the number of swings (each out from the start and back, alternating sides, each smaller than the last);
    /// <paramref name="elasticity"/> (0..1) is how far the swings past the start go, as a share of the punch.
    /// </summary>
    public static Tween PunchScale(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Vibrate(transform, TransformChannel.LocalScale, VibrationTween.SharedPunchPeaks(punch, vibrato, elasticity), duration, false);

    /// <summary>
    /// <see cref="PunchScale"/> for a caller that keeps no handle: the tween comes from a pool and goes back to it
    /// when it ends. Killing by the transform stops it as any other.
    /// </summary>
    public static void PunchScaleUnheld(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f,
        Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var t = System.RentVibration(transform, TransformChannel.LocalScale, VibrationTween.SharedPunchPeaks(punch, vibrato, elasticity),
            CheckDuration(duration, transform), false);
        if (onComplete != null) t.OnComplete(onComplete);
    }

    /// <summary>
    /// Inserts at time 0 of <paramref name="sequence"/> a move of <paramref name="transform"/> to the world position
    /// <paramref name="to"/>, with no handle for the caller: the tween comes from a pool and goes back to it when
    /// the sequence ends.
    /// </summary>
    public static void InsertMoveUnheld(Sequence sequence, Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        ArgumentNullException.ThrowIfNull(transform);
        sequence.Insert(0f, System.RentTransform(transform, TransformChannel.Position, Axes.All, to, CheckDuration(duration, transform)));
    }

    /// <summary><see cref="LocalMove"/> for a caller that keeps no handle: from the pool, back to it when it ends.</summary>
    public static void LocalMoveUnheld(Transform transform, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        System.RentTransform(transform, TransformChannel.LocalPosition, Axes.All, to, CheckDuration(duration, transform));
    }

    /// <summary><see cref="LocalRotate(Transform, float, float)"/> for a caller that keeps no handle: from the pool, back to it when it ends.</summary>
    public static void LocalRotateUnheld(Transform transform, float degrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        System.RentTransform(transform, TransformChannel.LocalRotation, Axes.X, new Vector3(degrees, 0, 0), CheckDuration(duration, transform));
    }

    /// <summary>Punches the local position (see <see cref="PunchScale"/>); <paramref name="snap"/> rounds to whole units.</summary>
    public static Tween PunchPosition(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snap = false) =>
        Vibrate(transform, TransformChannel.LocalPosition, VibrationTween.SharedPunchPeaks(punch, vibrato, elasticity), duration, snap);

    /// <summary><see cref="PunchPosition"/> for a caller that keeps no handle: from the pool, back to it when it ends.</summary>
    public static void PunchPositionUnheld(Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f, bool snap = false)
    {
        ArgumentNullException.ThrowIfNull(transform);
        System.RentVibration(transform, TransformChannel.LocalPosition, VibrationTween.SharedPunchPeaks(punch, vibrato, elasticity),
            CheckDuration(duration, transform), snap);
    }

    /// <summary>Punches the local rotation by <paramref name="degrees"/> (see <see cref="PunchScale"/>).</summary>
    public static Tween PunchRotation(Transform transform, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Vibrate(transform, TransformChannel.LocalRotation, VibrationTween.SharedPunchPeaks(new Vector3(degrees, 0, 0), vibrato, elasticity), duration, false);

    /// <summary>
    /// Shakes the local position in random directions (game random), up to <paramref name="strength"/> per axis,
    /// decaying to the start. <paramref name="randomness"/> (0..180 degrees) is how far each swing may stray from
    /// the opposite of the last.
    /// </summary>
    public static Tween ShakePosition(Transform transform, Vector3 strength, float duration, int vibrato = 10, float randomness = 90f, bool snap = false) =>
        Vibrate(transform, TransformChannel.LocalPosition, VibrationTween.ShakePeaks(strength, vibrato, randomness), duration, snap);

    /// <summary>Shakes in the xy plane by up to <paramref name="strength"/>.</summary>
    public static Tween ShakePosition(Transform transform, float strength, float duration, int vibrato = 10, float randomness = 90f, bool snap = false) =>
        ShakePosition(transform, new Vector3(strength, strength, 0f), duration, vibrato, randomness, snap);

    /// <summary>Shakes the local rotation by up to <paramref name="degrees"/>, alternating sides.</summary>
    public static Tween ShakeRotation(Transform transform, float degrees, float duration, int vibrato = 10, float randomness = 90f) =>
        Vibrate(transform, TransformChannel.LocalRotation, VibrationTween.RotationShakePeaks(degrees, vibrato, randomness), duration, false);

    // ---- any value, through a getter and a setter ----

    /// <summary>
    /// Tweens any value: <paramref name="getter"/> is read once when the tween starts, <paramref name="setter"/>
    /// is called every update. <paramref name="target"/> is what kill-by-target matches (a renderer, a material,
    /// any object, or null); a transform or component target also binds liveness.
    /// </summary>
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float to, float duration) =>
        new FloatTween(System, target, NotNull(getter), NotNull(setter), to, CheckDuration(duration, target));

    public static Tween To(object? target, Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        new Vector2Tween(System, target, NotNull(getter), NotNull(setter), to, CheckDuration(duration, target));

    public static Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) =>
        new Vector3Tween(System, target, NotNull(getter), NotNull(setter), to, CheckDuration(duration, target));

    public static Tween To(object? target, Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        new ColorTween(System, target, NotNull(getter), NotNull(setter), to, CheckDuration(duration, target));

    /// <summary>Does nothing for <paramref name="seconds"/>: a timer for <c>OnComplete</c>, or a gap in a sequence.</summary>
    public static Tween Interval(float seconds) => new IntervalTween(System, CheckDuration(seconds, null));

    // ---- sequences and killing ----

    /// <summary>An empty sequence; it starts at the next tween update.</summary>
    public static Sequence Sequence() => System.Sequence();

    /// <summary>Ends the stand-alone tweens on <paramref name="target"/> (see <see cref="TweenSystem.Kill"/>).</summary>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <summary>See <see cref="TweenSystem.KillUnder"/>.</summary>
    public static int KillUnder(Transform root) => System.KillUnder(root);

    public static bool IsTweening(object target) => System.IsTweening(target);

    // ---- helpers ----

    private static Tween Make(Transform transform, TransformChannel channel, Axes axes, Vector3 to, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new TransformTween(System, transform, channel, axes, to, CheckDuration(duration, transform));
    }

    private static Tween Vibrate(Transform transform, TransformChannel channel, Vector3[] peaks, float duration, bool snap)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return new VibrationTween(System, transform, channel, peaks, CheckDuration(duration, transform), snap);
    }

    private static T NotNull<T>(T value) where T : class => value ?? throw new ArgumentNullException(typeof(T).Name);

    internal static float CheckDuration(float duration, object? target)
    {
        if (float.IsNaN(duration) || duration < 0f)
            throw new ArgumentOutOfRangeException(nameof(duration), duration,
                $"Tween duration must be zero or more (target: {target?.ToString() ?? "none"}).");
        return duration;
    }
}
