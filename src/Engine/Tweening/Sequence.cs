using Engine.Core;

namespace Engine.Tweening;

/// <summary>
/// Tweens and callbacks placed on one timeline and driven by it. The sequence's own time scale (which may change
/// while it plays), ease (linear unless set), delay and restart loops govern the children; the children's own
/// time scales are ignored. It starts at the next tween update, so everything inserted in the creating frame
/// starts together. Its duration is the latest end of its children; an empty sequence completes at its first
/// update. Inserting into a running sequence places the child no earlier than the playhead, so it starts now.
/// </summary>
public sealed class Sequence : Tween
{
    internal struct Entry
    {
        public double Time;
        public Tween? Tween;
        public Action? Callback;
        public bool Done;      // finished in the current pass
        public bool Detached;  // killed or completed directly; no longer driven
    }

    // the entries' storage comes from the system and goes back when a stand-alone sequence ends; the sequence
    // itself serves again only when its owner reopens it (see TryReopen)
    private Entry[] _entries = Array.Empty<Entry>();
    private int _count;
    private bool _storageReturned;
    private double _intervalEnd;
    private double _lastInsertTime;
    private float _duration;
    private bool _durationDirty;
    private long _pass;
    private double _playhead;

    internal Sequence(TweenSystem system) : base(system, null)
    {
        Ease = Ease.Linear;
    }

    /// <summary>
    /// Makes an ended stand-alone sequence empty and new again, as if just created: for an owner that makes one
    /// sequence after another and never handed this one out, so nobody can still kill it or insert into it. A
    /// routine still waiting on it resumes as it would at its end. False, and nothing changes, while it has not
    /// ended, belongs to another sequence, or its system still lists it (until the tween update after its end).
    /// </summary>
    public bool TryReopen()
    {
        if (IsActive || Parent != null || Listed) return false;
        if (!_storageReturned && _entries.Length > 0) System.ReturnEntries(_entries, _count);
        _entries = Array.Empty<Entry>();
        _count = _endCount = 0;
        _storageReturned = false;
        _intervalEnd = _lastInsertTime = _playhead = 0;
        _duration = 0f;
        _durationDirty = false;
        _pass = 0;
        Restart(null);
        Ease = Ease.Linear;
        return true;
    }

    public override float Duration
    {
        get
        {
            if (_durationDirty) RecomputeDuration();
            return _duration;
        }
    }

    /// <summary>Where the children's timeline stands now (0 before the first update).</summary>
    public float Playhead => (float)_playhead;

    /// <summary>Number of tweens and callbacks placed in this sequence.</summary>
    public int Count => _storageReturned ? _endCount : _count;
    private int _endCount;

    /// <summary>Places <paramref name="tween"/> at <paramref name="time"/>, or at the playhead if that has passed.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        CheckOpen();
        CheckTime(time);
        CheckChild(tween);
        double at = Math.Max(time, _playhead);
        tween.Parent = this;
        Add(new Entry { Time = at, Tween = tween });
        _lastInsertTime = at;
        InvalidateDuration();
        return this;
    }

    /// <summary>Places <paramref name="tween"/> at the current end of the sequence.</summary>
    /// <summary>Makes room for <paramref name="entries"/> entries in all, so a caller that knows how many it will insert grows the sequence once.</summary>
    public Sequence EnsureCapacity(int entries)
    {
        if (entries > _entries.Length && !_storageReturned) Grow(entries);
        return this;
    }

    private void Add(Entry e)
    {
        if (_count == _entries.Length) Grow(_count + 1);
        _entries[_count++] = e;
    }

    private void Grow(int atLeast)
    {
        var bigger = System.RentEntries(Math.Max(atLeast, _entries.Length * 2));
        Array.Copy(_entries, bigger, _count);
        if (_entries.Length > 0) System.ReturnEntries(_entries, _count);
        _entries = bigger;
    }

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    /// <summary>Places <paramref name="tween"/> at the start of the tween inserted or appended last.</summary>
    public Sequence Join(Tween tween) => Insert((float)_lastInsertTime, tween);

    /// <summary>Calls <paramref name="callback"/> when the playhead reaches <paramref name="time"/> (each pass).</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        CheckTime(time);
        double at = Math.Max(time, _playhead);
        Add(new Entry { Time = at, Callback = callback });
        InvalidateDuration();
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(Duration, callback);

    /// <summary>Adds empty time at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        CheckTime(seconds);
        _intervalEnd = Duration + (double)seconds;
        InvalidateDuration();
        return this;
    }

    private void CheckOpen()
    {
        if (!IsActive) throw new InvalidOperationException($"Cannot add to a sequence that has already ended ({this}).");
    }

    private static void CheckTime(float time)
    {
        if (float.IsNaN(time) || time < 0f)
            throw new ArgumentOutOfRangeException(nameof(time), time, "Sequence times must be zero or more.");
    }

    private void CheckChild(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        for (Tween? s = this; s != null; s = s.Parent)
            if (s == tween) throw new InvalidOperationException($"A sequence cannot contain itself ({this}).");
        if (tween.Parent != null) throw new InvalidOperationException($"{tween} already belongs to a sequence.");
        if (!tween.IsActive) throw new InvalidOperationException($"{tween} has already ended and cannot join a sequence.");
        if (tween.HadUpdate)
            throw new InvalidOperationException($"{tween} is already playing on its own; insert tweens in the frame they are created.");
        if (double.IsInfinity(tween.FullDuration))
            throw new InvalidOperationException($"{tween} loops for ever and would never let the sequence end.");
    }

    internal void InvalidateDuration()
    {
        if (_storageReturned) return; // ended: its length stays what it was
        _durationDirty = true;
        Parent?.InvalidateDuration();
    }

    private void RecomputeDuration()
    {
        double d = _intervalEnd;
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            double end = e.Time + (e.Tween?.FullDuration ?? 0.0);
            if (end > d) d = end;
        }
        _duration = (float)d;
        _durationDirty = false;
    }

    /// <summary>A child was killed or completed directly: the sequence stops driving it.</summary>
    internal void Detach(Tween child)
    {
        for (int i = 0; i < _count; i++)
        {
            if (_entries[i].Tween != child) continue;
            var e = _entries[i];
            e.Done = true;
            e.Detached = true;
            _entries[i] = e;
        }
    }

    /// <summary>Kills the children (nested ones included) whose target is <paramref name="root"/> or below it.</summary>
    internal int KillChildrenUnder(Transform root)
    {
        int n = 0;
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Detached || e.Tween is not { IsActive: true } child) continue;
            if (child is Sequence nested) n += nested.KillChildrenUnder(root);
            if (child.IsActive && TweenSystem.IsUnder(child.Target, root))
            {
                child.Kill();
                n++;
            }
        }
        return n;
    }

    // ---- the timeline ----

    internal override void Render(double time)
    {
        double t = time - Delay;
        if (t < 0) return;
        HasStarted = true;
        double d = Duration;
        long pass = 0;
        double local = 0;
        if (d > 0)
        {
            double n = t / d;
            pass = (long)Math.Floor(n);
            local = t - pass * d;
            if (Loops > 0 && pass >= Loops) { pass = Loops - 1; local = d; }
        }
        if (pass - _pass > 1000) _pass = pass - 1; // a huge jump over tiny loops: skip the passes in between
        while (_pass < pass)
        {
            DrivePass(d, d);
            if (!IsActive) return;
            _pass++;
            RewindChildren();
        }
        DrivePass(local, d);
    }

    /// <summary>The enclosing sequence starts a new pass: this one starts over from its first pass.</summary>
    internal override void Rewind()
    {
        RewindChildren();
        _pass = 0;
    }

    /// <summary>Children back to their start values, latest first, so the earliest start value wins.</summary>
    private void RewindChildren()
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Detached) continue;
            if (e.Tween != null && e.Tween.HasStarted)
            {
                try { e.Tween.Rewind(); }
                catch (Exception ex) { Log.Exception(ex, e.Tween.Target); }
            }
            e.Done = false;
            _entries[i] = e;
        }
        _playhead = 0;
    }

    private void DrivePass(double passTime, double d)
    {
        double now = Ease == Ease.Linear || d <= 0 ? passTime : Eases.Evaluate(Ease, (float)(passTime / d)) * d;
        _playhead = Math.Clamp(now, 0.0, d);
        int n = _count; // entries added by callbacks below start at the next update
        for (int i = 0; i < n; i++)
        {
            var e = _entries[i];
            if (e.Done) continue;
            double local = now - e.Time;
            if (local < -Epsilon) continue;

            if (e.Tween == null)
            {
                e.Done = true;
                _entries[i] = e;
                try { e.Callback!(); }
                catch (Exception ex) { Log.Exception(ex, e.Callback!.Target); }
            }
            else
            {
                DriveChild(i, e.Tween, Math.Max(local, 0.0));
            }
            if (!IsActive) return;
        }
    }

    private void DriveChild(int index, Tween child, double local)
    {
        if (!child.IsLifeAlive)
        {
            MarkDone(index);
            child.EndKilled();
            return;
        }
        child.MarkPlaying();
        double full = child.FullDuration;
        bool ends = local >= full - Epsilon;
        if (ends) MarkDone(index);
        try { child.Render(ends ? full : local); }
        catch (Exception ex)
        {
            Log.Exception(ex, child.Target);
            MarkDone(index);
            child.EndKilled();
            return;
        }
        if (ends) child.EndCompleted();
    }

    private void MarkDone(int index)
    {
        var e = _entries[index];
        e.Done = true;
        _entries[index] = e;
    }

    private protected override void OnEnded(bool completed)
    {
        for (int i = 0; i < _count; i++)
        {
            var child = _entries[i].Tween;
            if (child == null || !child.IsActive) continue;
            if (completed) child.Complete();
            else child.EndKilled();
        }
        // pooled children nobody else holds go back now; the sequence keeps its length without them
        if (_durationDirty) RecomputeDuration();
        for (int i = 0; i < _count; i++)
        {
            var e = _entries[i];
            if (e.Tween is not { Pooled: true } child) continue;
            e.Tween = null;
            _entries[i] = e;
            System.Recycle(child);
        }
        // a nested sequence may be rewound by a looping parent, so only a stand-alone one lets its storage go
        if (Parent == null && _entries.Length > 0)
        {
            System.ReturnEntries(_entries, _count);
            _entries = Array.Empty<Entry>();
            _endCount = _count;
            _count = 0;
            _storageReturned = true;
        }
    }
}
