namespace Engine.Tweening;

/// <summary>
/// Fluent options for any tween or sequence, set right after creation: <c>Tweens.Move(t, p, 0.2f).SetEase(Ease.Linear)
/// .OnComplete(Done)</c>. Options that shape the start (delay, relative) only count before the tween starts.
/// </summary>
public static class TweenExtensions
{
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (float.IsNaN(seconds) || seconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, $"Delay of {tween} must be zero or more.");
        tween.Delay = seconds;
        return tween;
    }

    /// <summary><see cref="Ease.Default"/> picks the host's default ease.</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease == Ease.Default ? tween.Owner.DefaultEase : ease;
        return tween;
    }

    /// <summary>
    /// Plays <paramref name="count"/> loops (-1 for ever). A yoyo loop plays back to the start, so an even count
    /// ends on the start value. Sequences loop by restarting only; a tween inside a sequence cannot loop for ever.
    /// </summary>
    public static T SetLoops<T>(this T tween, int count, LoopType type = LoopType.Restart) where T : Tween
    {
        if (count == 0 || count < -1)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Loops of {tween} must be -1 (for ever) or at least 1.");
        if (tween is Sequence && type == LoopType.Yoyo)
            throw new NotSupportedException($"{tween}: sequences loop by restarting only.");
        if (count < 0 && tween.Parent != null)
            throw new InvalidOperationException($"{tween} is inside a sequence and cannot loop for ever.");
        tween.Loops = count;
        tween.LoopType = type;
        return tween;
    }

    /// <summary>Sets the time scale; it may also be changed later through <see cref="Tween.TimeScale"/>.</summary>
    public static T SetTimeScale<T>(this T tween, float scale) where T : Tween
    {
        tween.TimeScale = scale;
        return tween;
    }

    /// <summary>Advances on real time, unaffected by the host's time scale.</summary>
    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UsesUnscaledTime = unscaled;
        return tween;
    }

    /// <summary>The value given at creation becomes an offset from the start value; a rotation turns by the full amount.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween.IsRelative = relative;
        return tween;
    }

    /// <summary>Sets what kill-by-target matches; a transform, component or scene object also binds liveness.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.AssignTarget(target);
        return tween;
    }

    /// <summary>
    /// Kills the tween quietly once <paramref name="owner"/> (a transform, component or scene object) is no longer
    /// alive, without changing the kill-by-target key (a material tween owned by its renderer, say).
    /// </summary>
    public static T LinkLifetime<T>(this T tween, object owner) where T : Tween
    {
        tween.BindLifetime(owner);
        return tween;
    }

    /// <summary>Runs when the tween reaches its end (or is completed on purpose), before OnKill. Adds to earlier ones.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnComplete(callback);
        return tween;
    }

    /// <summary>Runs whenever the tween ends: completed, killed, or its target destroyed. Adds to earlier ones.</summary>
    public static T OnKill<T>(this T tween, Action callback) where T : Tween
    {
        tween.AddOnKill(callback);
        return tween;
    }
}
