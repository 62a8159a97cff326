using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// A playing (or ready) copy of an event with its own volume, timeline position and parameter values.
/// An instance made from an empty or unknown reference is invalid: every call on it does nothing.
/// A released instance frees itself once it has stopped.
/// </summary>
public sealed class SoundInstance
{
    private const float TwoPi = MathF.PI * 2f;
    private const float InvRate = 1f / SoundSystem.SampleRate;
    private const float SemitoneLn = 0.057762265f; // ln(2) / 12
    private const float Slew = 0.0113f;            // about 2 ms to follow the envelope

    private readonly SoundSystem? _system;
    private readonly SoundEventDescription? _desc;
    private readonly float[] _params;
    private float _volume = 1f;
    private bool _released;
    private bool _freed;

    // playback
    private bool _playing;
    private int _pos;            // samples on the timeline (wrapped for loops)
    private int _startPos;       // where the next Start begins (set while stopped)
    private int _fadeLeft;       // samples of fade-out left; 0 = not fading
    private int _fadeTotal;
    private bool _fresh;         // first block after a start: no gain ramp
    private Transform? _follow;
    private Vector3 _position;

    // per-layer synth state
    private readonly float[] _phase;
    private readonly float[] _lowpass;
    private readonly float[] _highpass;
    private readonly float[] _hold;
    private readonly float[] _level;       // envelope level after the anti-click slew
    private readonly float[] _freq;        // last frequency, for a tail ringing past its note
    private readonly uint[] _noise;
    private readonly uint[] _seed;
    private readonly float[] _layerGain;   // gain reached at the end of the last block
    private readonly float[] _layerMul;    // parameter multipliers, per block
    private float _gainL, _gainR;

    internal bool InVoiceList;

    internal SoundInstance(SoundSystem? system, SoundEventDescription? description, SoundBus? bus, uint seed)
    {
        _system = system;
        _desc = description;
        Bus = bus;
        int layers = description?.Layers.Length ?? 0;
        _params = new float[description?.ParameterArray.Length ?? 0];
        for (int i = 0; i < _params.Length; i++) _params[i] = description!.ParameterArray[i].Default;
        _phase = new float[layers];
        _lowpass = new float[layers];
        _highpass = new float[layers];
        _hold = new float[layers];
        _level = new float[layers];
        _freq = new float[layers];
        _noise = new uint[layers];
        _seed = new uint[layers];
        _layerGain = new float[layers];
        _layerMul = new float[layers];
        Seed(seed);
    }

    private void Seed(uint seed)
    {
        for (int i = 0; i < _seed.Length; i++) _seed[i] = Hash(seed * 0x9E3779B9u + (uint)i * 0x85EBCA6Bu + 1u);
    }

    /// <summary>
    /// A fire-and-forget instance the system made from its pool: nobody outside holds it, so once it has stopped
    /// and left the voice list it goes back for the next one-shot of its event.
    /// </summary>
    internal bool IsPooledOneShot { get; private set; }

    internal static SoundInstance NewOneShot(SoundSystem system, SoundEventDescription description, SoundBus? bus, uint seed) =>
        new(system, description, bus, seed) { IsPooledOneShot = true };

    /// <summary>A pooled one-shot made as a new instance would be: defaults, silence, a fresh seed.</summary>
    internal void Reuse(SoundBus? bus, uint seed)
    {
        Bus = bus;
        for (int i = 0; i < _params.Length; i++) _params[i] = _desc!.ParameterArray[i].Default;
        _volume = 1f;
        _released = _freed = _playing = _fresh = false;
        _pos = _startPos = _fadeLeft = _fadeTotal = 0;
        _follow = null;
        _position = default;
        _gainL = _gainR = 0f;
        System.Array.Clear(_freq);
        System.Array.Clear(_layerGain);
        System.Array.Clear(_layerMul);
        Seed(seed);
    }

    internal static SoundInstance Invalid() => new(null, null, null, 0);

    public bool IsValid => _desc != null && !_freed;
    public SoundEventDescription? Description => _desc;
    public string Path => _desc?.Path ?? "";
    public bool IsPlaying => IsValid && _playing;
    public bool IsReleased => _released;
    /// <summary>The object this instance follows, if attached.</summary>
    public Transform? AttachedTo => _follow;
    public Vector3 Position => _follow.IsAlive() ? _follow.Position : _position;

    internal SoundBus? Bus { get; private set; }
    internal bool IsFading => _fadeLeft > 0;

    /// <summary>The instance's own gain (1 by default), read back as set.</summary>
    public float Volume
    {
        get => IsValid ? _volume : 0f;
        set { if (IsValid && !float.IsNaN(value)) _volume = value; }
    }

    /// <summary>Position on the timeline in milliseconds. Setting it wraps on a looping event and clamps otherwise.</summary>
    public int TimelinePositionMs
    {
        get => IsValid ? (int)((_playing ? _pos : _startPos) * 1000L / SoundSystem.SampleRate) : 0;
        set
        {
            if (!IsValid) return;
            int len = _desc!.LengthSamples;
            long s = (long)value * SoundSystem.SampleRate / 1000;
            int p = _desc.IsLoop ? (int)(((s % len) + len) % len) : (int)Math.Clamp(s, 0, len);
            if (_playing) _pos = p; else _startPos = p;
        }
    }

    /// <summary>Starts from the beginning (or from a position set while stopped); a playing instance restarts.</summary>
    public void Start()
    {
        if (!IsValid) return;
        StartInternal();
        _system!.Record(SoundPlayKind.Start, Path, Position);
    }

    public void Stop(SoundStopMode mode)
    {
        if (!IsValid || !_playing) return;
        bool alreadyFading = _fadeLeft > 0;
        int fade = (int)MathF.Round(_desc!.ReleaseSeconds * SoundSystem.SampleRate);
        if (mode == SoundStopMode.Immediate || fade <= 0) Finish();
        else if (!alreadyFading) { _fadeLeft = _fadeTotal = fade; }
        if (!alreadyFading || mode == SoundStopMode.Immediate) _system!.Record(SoundPlayKind.Stop, Path, Position);
    }

    /// <summary>Frees the instance once it has stopped (at once when it is not playing).</summary>
    public void Release()
    {
        if (!IsValid) return;
        _released = true;
        if (!_playing) Free();
    }

    /// <summary>Sets a parameter the event declares; any other name is ignored.</summary>
    public bool SetParameter(string name, float value)
    {
        if (!IsValid || float.IsNaN(value)) return false;
        int i = _desc!.IndexOfParameter(name);
        if (i < 0)
        {
            _system!.ReportUndeclaredParameter(_desc, name);
            return false;
        }
        _params[i] = value;
        return true;
    }

    /// <summary>The value last set (or the default); 0 for a name the event does not declare.</summary>
    public float GetParameter(string name)
    {
        if (!IsValid) return 0f;
        int i = _desc!.IndexOfParameter(name);
        return i < 0 ? 0f : _params[i];
    }

    public override string ToString() => IsValid ? $"{Path}{(_playing ? " (playing)" : "")}" : "(invalid sound instance)";

    // ---- system side ----

    internal void StartInternal()
    {
        _pos = _playing ? 0 : _startPos;
        _startPos = 0;
        _playing = true;
        _fadeLeft = 0;
        _fresh = true;
        System.Array.Clear(_phase);
        System.Array.Clear(_lowpass);
        System.Array.Clear(_highpass);
        System.Array.Clear(_hold);
        System.Array.Clear(_level);
        System.Array.Copy(_seed, _noise, _seed.Length);
        _system!.AddVoice(this);
    }

    internal void Follow(Transform? target)
    {
        _follow = target;
        if (target.IsAlive()) _position = target.Position;
    }

    internal void SetPosition(Vector3 position) => _position = position;

    private void Finish()
    {
        _playing = false;
        _fadeLeft = 0;
        _startPos = 0;
        if (_released) Free();
    }

    private void Free()
    {
        _freed = true;
        _follow = null;
    }

    /// <summary>
    /// Adds this voice's next <paramref name="n"/> samples into <paramref name="bus"/> (interleaved stereo), or only
    /// advances the timeline when <paramref name="synth"/> is false. <paramref name="pan"/> is null when unpanned.
    /// </summary>
    internal void Mix(float[] bus, float[] scratch, int n, bool synth, float? pan)
    {
        if (!_playing) return;
        var d = _desc!;
        int len = d.LengthSamples;
        if (_follow != null && _follow.IsAlive()) _position = _follow.Position;

        int avail = d.IsLoop ? n : Math.Min(n, len - _pos);
        if (_fadeLeft > 0 && _fadeLeft < avail) avail = _fadeLeft;

        if (avail > 0 && synth) Synthesize(bus, scratch, avail, pan);
        else _fresh = false;

        if (d.IsLoop) _pos = (int)((_pos + (long)avail) % len);
        else _pos += avail;
        if (_fadeLeft > 0)
        {
            _fadeLeft -= avail;
            if (_fadeLeft <= 0) { Finish(); return; }
        }
        if (!d.IsLoop && _pos >= len) Finish();
    }

    private void Synthesize(float[] bus, float[] scratch, int n, float? pan)
    {
        var d = _desc!;
        var layers = d.Layers;
        int len = d.LengthSamples;

        // parameter effects for this block
        float gain = MathF.Max(0f, _volume) * d.Gain, semitones = 0f;
        for (int l = 0; l < _layerMul.Length; l++) _layerMul[l] = 1f;
        var ps = d.ParameterArray;
        for (int p = 0; p < ps.Length; p++)
        {
            var pd = ps[p];
            switch (pd.Target)
            {
                case SoundParameterTarget.Gain: gain *= MathF.Max(0f, pd.Map(_params[p])); break;
                case SoundParameterTarget.Pitch: semitones += pd.Map(_params[p]); break;
                case SoundParameterTarget.LayerVolume: _layerMul[pd.LayerIndex] *= MathF.Max(0f, pd.Map(_params[p])); break;
            }
        }
        float pitch = semitones == 0f ? 1f : MathF.Exp(semitones * SemitoneLn);

        System.Array.Clear(scratch, 0, 2 * n);
        float invN = 1f / n;
        for (int li = 0; li < layers.Length; li++)
        {
            var L = layers[li];
            float g1 = L.Gain * _layerMul[li];
            float g0 = _fresh ? g1 : _layerGain[li];
            _layerGain[li] = g1;
            if (g0 <= 0f && g1 <= 0f) continue;
            RenderLayer(L, li, scratch, n, len, d.IsLoop, pitch, g0, (g1 - g0) * invN);
        }

        // voice gain and pan, ramped over the block; fade-out on top
        float pl = 1f, pr = 1f;
        if (pan is float p0) { pl = MathF.Min(1f, 1f - p0); pr = MathF.Min(1f, 1f + p0); }
        float l1 = gain * pl, r1 = gain * pr;
        float l0 = _fresh ? l1 : _gainL, r0 = _fresh ? r1 : _gainR;
        _gainL = l1; _gainR = r1;
        _fresh = false;
        float dl = (l1 - l0) * invN, dr = (r1 - r0) * invN;
        if (_fadeLeft > 0)
        {
            float invFade = 1f / _fadeTotal;
            for (int s = 0; s < n; s++)
            {
                float f = (_fadeLeft - s) * invFade;
                bus[2 * s] += scratch[2 * s] * (l0 + dl * s) * f;
                bus[2 * s + 1] += scratch[2 * s + 1] * (r0 + dr * s) * f;
            }
        }
        else
        {
            for (int s = 0; s < n; s++)
            {
                bus[2 * s] += scratch[2 * s] * (l0 + dl * s);
                bus[2 * s + 1] += scratch[2 * s + 1] * (r0 + dr * s);
            }
        }
    }

    private void RenderLayer(SoundLayer L, int li, float[] scratch, int n, int len, bool loop, float pitch, float g, float dg)
    {
        float panL = MathF.Min(1f, 1f - L.Pan), panR = MathF.Min(1f, 1f + L.Pan);
        float phase = _phase[li], lp = _lowpass[li], hp = _highpass[li], hold = _hold[li], level = _level[li], f = _freq[li];
        uint rng = _noise[li];
        float freqMul = pitch * L.DetuneRatio;
        float hpA = L.Highpass > 0f ? Coefficient(L.Highpass) : 0f;
        bool sweepFilter = L.Lowpass > 0f && L.Lowpass != L.LowpassEnd;
        float lpA = L.Lowpass > 0f ? Coefficient(L.Lowpass) : 1f;
        float spanSeconds = (L.EndSample - L.StartSample) * InvRate;
        float lpK = sweepFilter ? MathF.Log(L.LowpassEnd / L.Lowpass) / spanSeconds : 0f;
        bool sweepFreq = !L.IsMelody && L.Freq != L.FreqEnd;
        float freqK = sweepFreq && L.ExponentialSweep && L.Freq > 0f && L.FreqEnd > 0f ? MathF.Log(L.FreqEnd / L.Freq) / L.SweepSeconds : 0f;

        var starts = L.NoteStart;
        int k = -1;
        int t = _pos;
        if (starts != null) k = LastNoteAtOrBefore(starts, t - L.StartSample);
        float u = 0f;

        for (int s = 0; s < n; s++, t++)
        {
            if (t >= len)
            {
                if (!loop) break;
                t = 0;
                k = -1;
            }
            int rel = t - L.StartSample;
            float target = 0f;
            if (rel >= 0 && t < L.EndSample)
            {
                u = rel * InvRate;
                if (starts != null)
                {
                    while (k + 1 < starts.Length && starts[k + 1] <= rel) k++;
                    if (k >= 0 && rel < L.NoteEnd![k])
                    {
                        target = L.Envelope.Evaluate((rel - starts[k]) * InvRate, L.NoteGate![k]);
                        f = L.NoteFreq![k];
                    }
                }
                else
                {
                    target = L.Envelope.Evaluate(u, L.GateSeconds);
                    f = L.Freq;
                    if (sweepFreq)
                    {
                        float x = u >= L.SweepSeconds ? L.SweepSeconds : u;
                        f = freqK != 0f ? L.Freq * MathF.Exp(freqK * x) : L.Freq + (L.FreqEnd - L.Freq) * (x / L.SweepSeconds);
                    }
                }
            }
            // a short slew on the level: a note cut by the next one, or a tail cut at the loop point, does not click
            level += (target - level) * Slew;
            if (target <= 0f && level < 1e-5f) { level = 0f; continue; }

            float fr = f * freqMul;
            if (L.VibratoDepth != 0f) fr *= 1f + SemitoneLn * L.VibratoDepth * MathF.Sin(TwoPi * L.VibratoRate * u);

            float x0;
            phase += fr * InvRate;
            bool wrapped = phase >= 1f;
            if (wrapped) phase -= MathF.Floor(phase);
            switch (L.Wave)
            {
                case Waveform.Sine: x0 = MathF.Sin(TwoPi * phase); break;
                case Waveform.Square: x0 = phase < 0.5f ? 1f : -1f; break;
                case Waveform.Triangle: x0 = 4f * MathF.Abs(phase - 0.5f) - 1f; break;
                case Waveform.Saw: x0 = 2f * phase - 1f; break;
                default:
                    // white noise, or held at the layer's frequency for a grainy, pitched hiss
                    if (fr <= 0f || wrapped)
                    {
                        rng ^= rng << 13; rng ^= rng >> 17; rng ^= rng << 5;
                        hold = (rng >> 8) * (2f / 16777216f) - 1f;
                    }
                    x0 = hold;
                    break;
            }

            if (L.Lowpass > 0f)
            {
                if (sweepFilter) lpA = Coefficient(L.Lowpass * MathF.Exp(lpK * u));
                lp += lpA * (x0 - lp);
                x0 = lp;
            }
            if (hpA > 0f)
            {
                hp += hpA * (x0 - hp);
                x0 -= hp;
            }

            float v = x0 * level * (g + dg * s);
            scratch[2 * s] += v * panL;
            scratch[2 * s + 1] += v * panR;
        }

        _phase[li] = phase;
        _lowpass[li] = lp;
        _highpass[li] = hp;
        _hold[li] = hold;
        _level[li] = level;
        _freq[li] = f;
        _noise[li] = rng;
    }

    /// <summary>One-pole smoothing factor for a cutoff; cheap and stable up to Nyquist.</summary>
    internal static float Coefficient(float cutoff)
    {
        float w = TwoPi * cutoff * InvRate;
        return w / (1f + w);
    }

    private static int LastNoteAtOrBefore(int[] starts, int rel)
    {
        int lo = 0, hi = starts.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if (starts[mid] <= rel) { found = mid; lo = mid + 1; } else hi = mid - 1;
        }
        return found;
    }

    private static uint Hash(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du; x ^= x >> 15; x *= 0x846CA68Bu; x ^= x >> 16;
        return x == 0 ? 0x6D2B79F5u : x;
    }
}
