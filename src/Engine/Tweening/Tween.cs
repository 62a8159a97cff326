using Engine.Core;
using Engine.Routines;

namespace Engine.Tweening;

/// <summary>
/// A running tween or sequence. It plays from the next tween update of its host, on scaled time times its own
/// <see cref="TimeScale"/>, and ends exactly once: completed (<c>OnComplete</c>, then <c>OnKill</c>) or killed
/// (<c>OnKill</c> only). A routine can <c>yield return</c> it to wait for that end.
/// Options are set with the fluent calls of <see cref="TweenExtensions"/>, normally right after creation.
/// </summary>
public abstract class Tween : IRoundWaitable
{
    /// <summary>Completion tolerance, so a sum of frame deltas that falls a hair short still ends on time.</summary>
    internal const double Epsilon = 1e-5;

    private enum State { Waiting, Playing, Completed, Killed }

    private State _state;
    private bool _paused;
    private double _elapsed;
    private float _delay;
    private int _loops = 1;
    private Action? _onComplete;
    private Action? _onKill;
    private SceneObject? _lifeObject;
    private Component? _lifeComponent;

    private protected Tween(TweenSystem system, object? target)
    {
        System = system;
        Ease = system.DefaultEase;
        Target = target;
        BindLifetime(target);
        system.Register(this);
    }

    private protected TweenSystem System { get; }

    /// <summary>Made from its system's pool for a caller that never holds it; it goes back once it has ended for good.</summary>
    internal bool Pooled { get; set; }

    /// <summary>Ended with its sequence while still in the system's list: recycled when the list lets it go.</summary>
    internal bool AwaitingRecycle { get; set; }

    /// <summary>A pooled tween made new: every option back to a fresh tween's, bound to <paramref name="target"/>, listed again.</summary>
    private protected void Restart(object? target)
    {
        _round++;
        _state = State.Waiting;
        _paused = false;
        _elapsed = 0;
        _delay = 0;
        _loops = 1;
        _onComplete = null;
        _onKill = null;
        LoopType = default;
        Ease = System.DefaultEase;
        TimeScale = 1f;
        UsesUnscaledTime = false;
        IsRelative = false;
        Parent = null;
        HasStarted = false;
        AwaitingRecycle = false;
        Target = target;
        BindLifetime(target);
        System.Register(this);
    }

    private int _round;
    int IRoundWaitable.Round => _round;

    /// <summary>Held in its system's list (stand-alone, or nested until the next update takes it out).</summary>
    internal bool Listed { get; set; }
    internal TweenSystem Owner => System;

    /// <summary>What <see cref="TweenSystem.Kill(object, bool)"/> matches (by reference); null for none.</summary>
    public object? Target { get; private set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds before the first loop starts.</summary>
    public float Delay
    {
        get => _delay;
        internal set { _delay = value; Parent?.InvalidateDuration(); }
    }

    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops
    {
        get => _loops;
        internal set { _loops = value; Parent?.InvalidateDuration(); }
    }

    public LoopType LoopType { get; internal set; }
    public Ease Ease { get; internal set; }

    /// <summary>Multiplies the time this tween advances by; may change while it plays. Ignored inside a sequence.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Advances on real time, ignoring the host's time scale. Ignored inside a sequence.</summary>
    public bool UsesUnscaledTime { get; internal set; }

    /// <summary>The end value is an offset from the start value (read when the tween starts).</summary>
    public bool IsRelative { get; internal set; }

    /// <summary>The sequence that drives this tween, or null when it plays on its own.</summary>
    public Sequence? Sequence => Parent;

    internal Sequence? Parent { get; set; }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    public double FullDuration
    {
        get
        {
            float d = Duration;
            if (d <= 0f) return _delay;
            return _loops < 0 ? double.PositiveInfinity : _delay + (double)d * _loops;
        }
    }

    /// <summary>Seconds played so far on this tween's own clock (delay included).</summary>
    public float Elapsed => (float)_elapsed;

    /// <summary>Not yet ended (waiting for its first update, in its delay, playing or paused).</summary>
    public bool IsActive => _state is State.Waiting or State.Playing;
    public bool IsPlaying => IsActive && !_paused;
    public bool IsPaused => _paused;
    public bool IsComplete => _state == State.Completed;
    public bool IsKilled => _state == State.Killed;

    /// <summary>Ended, completed or killed. This is what a waiting routine checks.</summary>
    public bool IsFinished => _state is State.Completed or State.Killed;

    /// <summary>Past its delay: start values have been read from the target.</summary>
    public bool HasStarted { get; private protected set; }

    internal bool HadUpdate => _state != State.Waiting;

    public void Pause() => _paused = true;
    public void Play() => _paused = false;

    /// <summary>Ends the tween where it is (OnKill fires), or at its end value when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Complete(); return; }
        Parent?.Detach(this);
        EndKilled();
    }

    /// <summary>
    /// Jumps to the end value and ends the tween (OnComplete, then OnKill). An endless tween finishes its
    /// current loop. A tween whose target is already destroyed is killed instead.
    /// </summary>
    public void Complete()
    {
        if (!IsActive) return;
        Parent?.Detach(this);
        if (!IsLifeAlive) { EndKilled(); return; } // never write to a dead target
        double end = FullDuration;
        if (double.IsInfinity(end))
        {
            double d = Duration;
            double loopsDone = Math.Floor(Math.Max(0, _elapsed - _delay) / d);
            end = _delay + (loopsDone + 1) * d;
        }
        _elapsed = end;
        try { Render(end); }
        catch (Exception ex) { Log.Exception(ex, Target); }
        if (IsActive) EndCompleted();
    }

    // ---- options (through TweenExtensions) ----

    internal void AssignTarget(object? target)
    {
        if (Listed) System.Retarget(Target, target);
        Target = target;
        BindLifetime(target);
    }

    /// <summary>Binds liveness: once that scene thing is gone the tween is killed quietly.</summary>
    internal void BindLifetime(object? owner)
    {
        _lifeObject = null;
        _lifeComponent = null;
        switch (owner)
        {
            case Transform t: _lifeObject = t.SceneObject; break;
            case SceneObject o: _lifeObject = o; break;
            case Component c: _lifeComponent = c; break;
        }
    }

    internal void AddOnComplete(Action? callback) => _onComplete += callback;
    internal void AddOnKill(Action? callback) => _onKill += callback;

    // ---- the clock ----

    internal bool IsLifeAlive =>
        _lifeComponent != null ? _lifeComponent.IsAlive() : _lifeObject == null || _lifeObject.IsAlive();

    /// <summary>One update as a stand-alone tween.</summary>
    internal void Advance(float deltaTime)
    {
        _state = State.Playing;
        if (!IsLifeAlive) { EndKilled(); return; }
        _elapsed = Math.Max(0.0, _elapsed + deltaTime * TimeScale);
        double full = FullDuration;
        Render(Math.Min(_elapsed, full));
        // a callback during the render may have ended it, or a late insert may have made a sequence longer
        if (IsActive && _elapsed >= FullDuration - Epsilon) EndCompleted();
    }

    /// <summary>Puts the target where the tween is at <paramref name="time"/> on its own timeline.</summary>
    internal virtual void Render(double time)
    {
        double t = time - _delay;
        if (t < 0)
        {
            if (HasStarted) Apply(0f);
            return;
        }
        if (!HasStarted)
        {
            HasStarted = true;
            Begin();
        }
        Apply(Eases.Evaluate(Ease, LoopProgress(t)));
    }

    /// <summary>Progress within the current loop, reversed on the backward loops of a yoyo.</summary>
    private float LoopProgress(double t)
    {
        double d = Duration;
        if (d <= 0) return 1f;
        double n = t / d;
        double k = Math.Floor(n);
        double frac = n - k;
        if (_loops > 0 && k >= _loops) { k = _loops - 1; frac = 1; }
        if (LoopType == LoopType.Yoyo && ((long)k & 1) == 1) frac = 1 - frac;
        return (float)frac;
    }

    /// <summary>Back to the start values, for the next pass of a looping sequence.</summary>
    internal virtual void Rewind()
    {
        if (HasStarted) Apply(0f);
    }

    /// <summary>Reads the start values from the target.</summary>
    private protected virtual void Begin() { }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (0 start, 1 end).</summary>
    private protected virtual void Apply(float eased) { }

    /// <summary>Marks the tween as having had its first update (a sequence does this for its children).</summary>
    internal void MarkPlaying()
    {
        if (_state == State.Waiting) _state = State.Playing;
    }

    internal void EndCompleted()
    {
        if (!IsActive) return;
        _state = State.Completed;
        OnEnded(completed: true);
        var complete = _onComplete;
        var kill = _onKill;
        _onComplete = null;
        _onKill = null;
        SafeEvents.Raise(complete);
        SafeEvents.Raise(kill);
    }

    internal void EndKilled()
    {
        if (!IsActive) return;
        _state = State.Killed;
        OnEnded(completed: false);
        var kill = _onKill;
        _onComplete = null;
        _onKill = null;
        SafeEvents.Raise(kill);
    }

    /// <summary>Hook for sequences, to end their children with them.</summary>
    private protected virtual void OnEnded(bool completed) { }

    public override string ToString()
    {
        string target = Target switch
        {
            null => "no target",
            Transform t => t.SceneObject.Path,
            Component c => $"{c.SceneObject.Path} ({c.GetType().Name})",
            SceneObject o => o.Path,
            _ => Target.ToString() ?? Target.GetType().Name,
        };
        return $"{GetType().Name} on {target}";
    }
}
