using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// The host's tweens: <c>EngineHost.Current.GetSystem&lt;TweenSystem&gt;()</c>, usually reached through
/// <see cref="Tweens"/>. Stand-alone tweens and sequences advance once per frame in the tween phase, after the
/// per-frame callbacks and before routines resume, so a routine waiting on a tween resumes in the frame it ends.
/// A tween created during the tween phase starts at the next one.
/// </summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> _tweens = new(256);

    // how many entries of the list have each target, so killing by a target nothing tweens costs no scan
    private readonly Dictionary<object, int> _byTarget = new(ReferenceEqualityComparer.Instance);

    // tweens whose callers never held them, ended and out of every list, ready to be made again
    private readonly Stack<TransformTween> _freeTransforms = new();
    private readonly Stack<VibrationTween> _freeVibrations = new();
    private readonly Stack<SpriteColorTween> _freeColours = new();

    internal SpriteColorTween RentColour(Engine.Rendering.SpriteRenderer renderer, bool alphaOnly, Color to, float duration) =>
        _freeColours.TryPop(out var t)
            ? t.Reuse(renderer, alphaOnly, to, duration)
            : new SpriteColorTween(this, renderer, alphaOnly, to, duration) { Pooled = true };

    internal TransformTween RentTransform(Transform transform, TransformChannel channel, Axes axes, System.Numerics.Vector3 to, float duration) =>
        _freeTransforms.TryPop(out var t)
            ? t.Reuse(transform, channel, axes, to, duration)
            : new TransformTween(this, transform, channel, axes, to, duration) { Pooled = true };

    internal VibrationTween RentVibration(Transform transform, TransformChannel channel, System.Numerics.Vector3[] peaks, float duration, bool snap) =>
        _freeVibrations.TryPop(out var t)
            ? t.Reuse(transform, channel, peaks, duration, snap)
            : new VibrationTween(this, transform, channel, peaks, duration, snap) { Pooled = true };

    // storage of ended sequences' entries, by no particular size; the first big enough is taken
    private readonly List<Sequence.Entry[]> _freeEntries = new();

    internal Sequence.Entry[] RentEntries(int atLeast)
    {
        int best = -1;
        for (int i = 0; i < _freeEntries.Count; i++)
            if (_freeEntries[i].Length >= atLeast && (best < 0 || _freeEntries[i].Length < _freeEntries[best].Length)) best = i;
        if (best < 0) return new Sequence.Entry[Math.Max(atLeast, 8)];
        var e = _freeEntries[best];
        _freeEntries[best] = _freeEntries[^1];
        _freeEntries.RemoveAt(_freeEntries.Count - 1);
        return e;
    }

    internal void ReturnEntries(Sequence.Entry[] entries, int used)
    {
        Array.Clear(entries, 0, used);
        // a few are enough for the sequences that overlap; more would only hold memory
        if (_freeEntries.Count < 16) _freeEntries.Add(entries);
    }

    /// <summary>A pooled tween that has ended for good: back to the pool once no list holds it any more.</summary>
    internal void Recycle(Tween t)
    {
        if (!t.Pooled || t.IsActive) return;
        if (t.Listed) { t.AwaitingRecycle = true; return; }
        t.AwaitingRecycle = false;
        switch (t)
        {
            case TransformTween m: _freeTransforms.Push(m); break;
            case VibrationTween v: _freeVibrations.Push(v); break;
            case SpriteColorTween c: _freeColours.Push(c); break;
        }
    }
    private EngineHost? _host;

    /// <summary>The ease of new tweens (not of sequences, punches and shakes, which start linear).</summary>
    public Ease DefaultEase
    {
        get => _defaultEase;
        set => _defaultEase = value == Ease.Default ? Eases.ProjectDefault : value;
    }
    private Ease _defaultEase = Eases.ProjectDefault;

    public EngineHost? Host => _host;

    /// <summary>Stand-alone tweens and sequences that have not ended (children of sequences are not counted).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.Parent == null && t.IsActive) n++;
            return n;
        }
    }

    public void Attach(EngineHost host) => _host = host;

    internal void Register(Tween tween)
    {
        _tweens.Add(tween);
        tween.Listed = true;
        Count(tween.Target, +1);
    }

    /// <summary>A listed tween's target changes.</summary>
    internal void Retarget(object? from, object? to)
    {
        Count(from, -1);
        Count(to, +1);
    }

    private void Count(object? target, int by)
    {
        if (target == null) return;
        _byTarget.TryGetValue(target, out int n);
        n += by;
        if (n > 0) _byTarget[target] = n;
        else _byTarget.Remove(target);
    }

    /// <summary>Creates an empty sequence that starts at the next tween update.</summary>
    public Sequence Sequence() => new(this);

    /// <summary>
    /// Ends every stand-alone tween and sequence whose target is <paramref name="target"/> (same reference),
    /// where it is, or at its end when <paramref name="complete"/>. Tweens inside a sequence are left to their
    /// sequence. Returns how many ended.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!_byTarget.ContainsKey(target)) return 0;
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Ends every stand-alone tween and sequence (and so their children). Returns how many ended.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>
    /// Ends, where they are, every tween whose target is <paramref name="root"/>, a transform below it or a component
    /// of an object below it: stand-alone ones and those inside running sequences alike (a sequence stops driving the
    /// ones it loses and plays on). For an object about to be used again, which nothing left over may move or fade.
    /// Returns how many ended.
    /// </summary>
    public int KillUnder(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive) continue;
            if (t is Sequence s) n += s.KillChildrenUnder(root);
            if (t.IsActive && IsUnder(t.Target, root))
            {
                t.Kill();
                n++;
            }
        }
        return n;
    }

    internal static bool IsUnder(object? target, Transform root)
    {
        var t = target switch
        {
            Transform x => x,
            Component c => c.SceneObject?.Transform,
            SceneObject o => o.Transform,
            _ => null,
        };
        for (; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    /// <summary>True while a stand-alone tween or sequence on <paramref name="target"/> has not ended.</summary>
    public bool IsTweening(object target)
    {
        if (!_byTarget.ContainsKey(target)) return false;
        foreach (var t in _tweens)
            if (t.Parent == null && t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    /// <summary>Advances every stand-alone tween; ended and nested ones then leave the list without allocating.</summary>
    public void OnTweens(float deltaTime, float unscaledDeltaTime)
    {
        int n = _tweens.Count; // tweens created by callbacks below wait for the next update
        for (int i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (t.Parent != null || !t.IsActive || t.IsPaused) continue;
            try { t.Advance(t.UsesUnscaledTime ? unscaledDeltaTime : deltaTime); }
            catch (Exception ex)
            {
                Log.Exception(ex, t.Target);
                t.EndKilled();
            }
        }

        int kept = 0;
        int total = _tweens.Count;
        for (int i = 0; i < total; i++)
        {
            var t = _tweens[i];
            if (t.Parent == null && t.IsActive) _tweens[kept++] = t;
            else
            {
                t.Listed = false;
                Count(t.Target, -1);
                // a stand-alone pooled tween is done once it ends; one in a sequence waits for its sequence
                if (t.Pooled && !t.IsActive && (t.Parent == null || t.AwaitingRecycle)) Recycle(t);
            }
        }
        _tweens.RemoveRange(kept, total - kept);
    }

    /// <summary>The host is going away: drop everything without callbacks, which could reach torn-down objects.</summary>
    public void OnShutdown()
    {
        foreach (var t in _tweens) t.Listed = false;
        _tweens.Clear();
        _byTarget.Clear();
        _freeTransforms.Clear();
        _freeVibrations.Clear();
        _freeEntries.Clear();
    }
}
