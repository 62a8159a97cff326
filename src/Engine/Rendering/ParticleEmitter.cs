using Engine.Scenes;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// A small particle emitter simulated headless on game time. Particles are born at the object's position
/// (within <see cref="ShapeRadius"/>), fly out within <see cref="ShapeArc"/> degrees around the object's up and
/// live in world space. Randomness comes from a private generator seeded from <see cref="GameRandom"/> on the
/// first play, so a seeded run replays the same particles.
/// </summary>
[ExecutionOrder(1000)]
public sealed class ParticleEmitter : Renderer
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private bool _playing;
    private bool _emitting;
    private bool _fresh;
    private bool _hasPlayed;
    private bool _stopActionDone;
    private double _time;
    private float _emitDebt;
    private uint _rng;
    private readonly List<ParticleEmitter> _tree = new();

    // ---- settings ----

    /// <summary>Starts playing whenever the object becomes active (so a template plays on creation).</summary>
    [Serialized]
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Repeats the cycle of <see cref="Duration"/> seconds until stopped.</summary>
    [Serialized]
    public bool Loop { get; set; } = true;

    [Serialized]

    public float Duration { get; set; } = 5f;
    [Serialized]
    public float StartDelay { get; set; }
    [Serialized]
    public float StartLifetime { get; set; } = 5f;
    [Serialized]
    public float StartSpeed { get; set; } = 5f;
    [Serialized]
    public float StartSize { get; set; } = 1f;
    [Serialized]
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    [Serialized]
    public float EmissionRate { get; set; } = 10f;

    [Serialized]

    public List<ParticleBurst> Bursts { get; set; } = new();

    [Serialized]

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Particles are born within this distance of the object's position.</summary>
    [Serialized]
    public float ShapeRadius { get; set; }

    /// <summary>Spread of directions in degrees, centred on the object's up; 360 sends them every way.</summary>
    [Serialized]
    public float ShapeArc { get; set; } = 360f;

    /// <summary>Downward acceleration in units per second squared.</summary>
    [Serialized]
    public float Gravity { get; set; }

    /// <summary>Alpha falls to zero over each particle's lifetime.</summary>
    [Serialized]
    public bool FadeOut { get; set; }

    /// <summary>Size at the end of a particle's life, as a multiple of its start size.</summary>
    [Serialized]
    public float EndSizeMultiplier { get; set; } = 1f;

    [Serialized]

    public float SimulationSpeed { get; set; } = 1f;
    [Serialized]
    public bool UseUnscaledTime { get; set; }
    [Serialized]
    public ParticleStopAction StopAction { get; set; } = ParticleStopAction.None;

    /// <summary>Drawn for each particle; null draws a soft round dot.</summary>
    public Sprite? Sprite { get; set; }

    [Serialized]

    public string? SpriteName
    {
        get => Sprite?.Name;
        set => Sprite = string.IsNullOrEmpty(value) ? null : SpriteRegistry.Get(value);
    }

    // ---- state ----

    /// <summary>From <see cref="Play"/> until <see cref="Stop"/>, or until a non-looping cycle ended and its last particle died.</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing and still inside its emission time.</summary>
    public bool IsEmitting => _playing && _emitting;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds since the current play began (delay included).</summary>
    public float Time => (float)_time;

    /// <summary>Whether this emitter (and, when asked, any child emitter) is playing or still has particles.</summary>
    public bool IsBusy(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var e in Tree(includeInactive: false))
            if (e != this && (e._playing || e._count > 0)) return true;
        return false;
    }

    // ---- control ----

    public void Play(bool withChildren = true)
    {
        if (withChildren) { foreach (var e in Tree(includeInactive: false)) e.PlaySelf(); }
        else PlaySelf();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        if (withChildren) { foreach (var e in Tree(includeInactive: true)) e.StopSelf(clear); }
        else StopSelf(clear);
    }

    public void Clear(bool withChildren = true)
    {
        if (withChildren) { foreach (var e in Tree(includeInactive: true)) e._count = 0; }
        else _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        EnsureSeeded();
        for (int i = 0; i < count; i++) Spawn();
    }

    /// <summary>
    /// Sets the start colour of this emitter and of every emitter below it to <paramref name="color"/>'s
    /// red, green and blue, each keeping its own alpha. Live particles keep their colour.
    /// </summary>
    public void SetStartColorInTree(Color color)
    {
        foreach (var e in Tree(includeInactive: true))
            e.StartColor = new Color(color.R, color.G, color.B, e.StartColor.A);
    }

    /// <summary>Advances this emitter alone by <paramref name="deltaTime"/> seconds (the frame does this itself).</summary>
    public void Simulate(float deltaTime)
    {
        float dt = deltaTime * SimulationSpeed;
        if (dt > 0f)
        {
            AgeParticles(dt);
            if (_playing && _emitting) EmitOver(dt);
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
        if (!_playing && _hasPlayed && _count == 0 && StopAction != ParticleStopAction.None && !_stopActionDone && !IsBusy())
        {
            _stopActionDone = true;
            if (StopAction == ParticleStopAction.Destroy) SceneObject.Destroy(SceneObject);
            else SceneObject.SetActive(false);
        }
    }

    // ---- renderer ----

    public override bool HasContent => _count > 0;

    protected override Material DefaultMaterial => Material.DefaultSprite;

    protected override bool BoundsFollowTransformOnly => false;

    protected override Rect ComputeBounds()
    {
        var p0 = Transform.Position;
        if (_count == 0) return new Rect(p0.X, p0.Y, 0, 0);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float h = MathF.Abs(p.Size) * 0.5f;
            min = Vector2.Min(min, new Vector2(p.Position.X - h, p.Position.Y - h));
            max = Vector2.Max(max, new Vector2(p.Position.X + h, p.Position.Y + h));
        }
        return Rect.FromMinMax(min, max);
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        // runtime state is rebuilt here so a copy made from a template never shares the template's buffer
        _particles = new Particle[Math.Clamp(MaxParticles, 0, 64)];
        Bursts = new List<ParticleBurst>(Bursts);
        _count = 0;
        _playing = _emitting = _hasPlayed = _stopActionDone = false;
        _rng = 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnEnable) PlaySelf();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _playing = _emitting = false;
        _count = 0;
    }

    protected override void OnFrame()
    {
        var host = SceneObject.Host;
        Simulate(UseUnscaledTime ? host.UnscaledDeltaTime : host.DeltaTime);
    }

    // ---- simulation ----

    private void PlaySelf()
    {
        if (_playing) return;
        EnsureSeeded();
        _playing = _emitting = true;
        _fresh = true;
        _hasPlayed = true;
        _stopActionDone = false;
        _time = 0;
        _emitDebt = 0f;
    }

    private void StopSelf(bool clear)
    {
        _playing = _emitting = false;
        if (clear) _count = 0;
    }

    private void AgeParticles(float dt)
    {
        float fall = Gravity * dt;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity.Y -= fall;
            p.Position += p.Velocity * dt;
            float t = p.NormalizedAge;
            p.Size = p.StartSize * (1f + (EndSizeMultiplier - 1f) * t);
            p.Color = FadeOut ? p.StartColor.WithAlpha(p.StartColor.A * (1f - t)) : p.StartColor;
        }
    }

    private void EmitOver(float dt)
    {
        double prev = _time - StartDelay;
        _time += dt;
        double now = _time - StartDelay;
        if (now < 0) return;

        bool fresh = _fresh && prev <= 0;
        if (prev < 0) prev = 0;
        double end = now;
        if (!Loop || Duration <= 0f)
        {
            end = Math.Min(now, Math.Max(0f, Duration));
            if (now >= Duration) _emitting = false;
        }

        // bursts: each one once per cycle, when the cycle time passes it
        if (Bursts.Count > 0)
        {
            double cycle = Duration > 0f ? Duration : double.PositiveInfinity;
            long k0 = Loop && Duration > 0f ? (long)Math.Floor(prev / cycle) : 0;
            long k1 = Loop && Duration > 0f ? (long)Math.Floor(end / cycle) : 0;
            for (long k = k0; k <= k1 && k - k0 < 64; k++)
            {
                foreach (var b in Bursts)
                {
                    double at = (k == 0 ? 0 : k * cycle) + b.Time;
                    bool after = fresh && k == 0 ? at >= prev : at > prev;
                    if (after && at <= end) for (int i = 0; i < b.Count; i++) Spawn();
                }
            }
        }

        double span = end - prev;
        if (span > 0 && EmissionRate > 0f)
        {
            _emitDebt += (float)(span * EmissionRate);
            int n = (int)_emitDebt;
            _emitDebt -= n;
            for (int i = 0; i < n; i++) Spawn();
        }
        _fresh = false;
    }

    private void Spawn()
    {
        int cap = Math.Max(0, MaxParticles);
        if (_count >= cap) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(cap, Math.Max(8, _particles.Length * 2)));

        var origin = Transform.Position;
        if (ShapeRadius > 0f)
        {
            float a = NextFloat() * MathF.Tau;
            float r = ShapeRadius * MathF.Sqrt(NextFloat());
            origin += new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        float angle = Transform.Rotation + (NextFloat() - 0.5f) * ShapeArc;
        var dir = MathX.Rotate(MathX.Up, angle);
        _particles[_count++] = new Particle
        {
            Position = origin,
            Velocity = dir * StartSpeed,
            Age = 0f,
            Lifetime = StartLifetime,
            Size = StartSize,
            StartSize = StartSize,
            Color = StartColor,
            StartColor = StartColor,
        };
    }

    private void EnsureSeeded()
    {
        if (_rng == 0) _rng = (uint)GameRandom.Range(1, int.MaxValue);
    }

    // xorshift32: cheap, allocation-free and identical on every platform
    private float NextFloat()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private List<ParticleEmitter> Tree(bool includeInactive)
    {
        _tree.Clear();
        if (SceneObject == null) { _tree.Add(this); return _tree; }
        SceneObject.GetComponentsInChildren(_tree, includeInactive: true);
        if (!includeInactive) _tree.RemoveAll(e => e != this && !e.SceneObject.ActiveInHierarchy);
        if (!_tree.Contains(this)) _tree.Insert(0, this);
        return _tree;
    }
}
