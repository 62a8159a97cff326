using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;

namespace Engine.Audio;

/// <summary>
/// The sound service: loads banks of the sound project, plays one-shots and instances, owns buses and global
/// parameters, records every play, and mixes the voices into stereo PCM for an <see cref="IAudioOutput"/>.
/// One per host: <c>EngineHost.Current.GetSystem&lt;SoundSystem&gt;()</c> (or <see cref="Current"/>).
/// Bad references never throw; each empty or unknown one is logged once.
/// </summary>
public sealed class SoundSystem : IEngineSystem
{
    public const int SampleRate = 44100;
    public const string MasterBusPath = "bus:/";
    /// <summary>Largest block mixed in one go; longer requests are split.</summary>
    public const int MaxBlockFrames = 1024;

    private EngineHost? _host;
    private readonly Dictionary<string, SoundEventDescription> _events = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SoundBus> _buses = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, SoundGlobalParameterState> _globals = new(StringComparer.Ordinal);
    private readonly List<string> _banks = new();
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly List<SoundInstance> _voices = new();
    private SoundBus[] _mixOrder = System.Array.Empty<SoundBus>(); // deepest first, ports left out
    private readonly float[] _scratch = new float[2 * MaxBlockFrames];
    private readonly float[] _outBlock = new float[2 * MaxBlockFrames];
    private IAudioOutput _output = SilentAudioOutput.Instance;
    private double _sampleDebt;
    private uint _seeds;

    public SoundSystem()
    {
        var master = new SoundBus(this, MasterBusPath, 1f, false, null);
        _buses[MasterBusPath] = master;
        MasterBus = master;
        RebuildMixOrder();
    }

    /// <summary>The sound system of the current host.</summary>
    public static SoundSystem Current => EngineHost.Current.GetSystem<SoundSystem>();

    void IEngineSystem.Attach(EngineHost host) { _host = host; }

    // ---- banks ----

    /// <summary>
    /// The folder holding the bank files ("content/sound"). When unset it is the sound folder of
    /// <see cref="Engine.Scenes.ContentRoot"/>.
    /// </summary>
    public string? SoundDirectory { get; set; }

    public IReadOnlyList<string> LoadedBanks => _banks;
    public bool IsBankLoaded(string name) => _banks.Contains(name, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Loads the bank file "&lt;name&gt;.json" of <see cref="SoundDirectory"/>. Sample data does not exist (every
    /// sound is synthesised), so <paramref name="loadSamples"/> changes nothing. False, with an error logged,
    /// when the bank is missing or malformed.
    /// </summary>
    public bool LoadBank(string name, bool loadSamples = false)
    {
        _ = loadSamples;
        if (IsBankLoaded(name)) return true;
        string? dir = SoundDirectory ?? SoundContent.FindSoundDirectory();
        if (dir == null)
        {
            Log.Error($"Sound bank '{name}': no content/sound folder was found (set SoundSystem.SoundDirectory).");
            return false;
        }
        string? file = SoundContent.FindBankFile(dir, name);
        if (file == null)
        {
            Log.Error($"Sound bank '{name}': there is no {name.ToLowerInvariant()}.json in {dir}.");
            return false;
        }
        try
        {
            var project = SoundProject.Load(file);
            if (!string.Equals(project.Bank, name, StringComparison.OrdinalIgnoreCase))
                throw new SoundProjectException(file, "project", $"declares bank '{project.Bank}', not '{name}'");
            LoadProject(project);
            return true;
        }
        catch (SoundProjectException ex)
        {
            Log.Error($"Sound bank '{name}' not loaded: {ex.Message}");
            return false;
        }
    }

    /// <summary>Adds a project's buses, global parameters and events. A name already loaded is an error.</summary>
    public void LoadProject(SoundProject project)
    {
        foreach (var e in project.Events.Keys)
            if (_events.TryGetValue(e, out var old))
                throw new SoundProjectException(project.File, $"event '{e}'", $"is already loaded from {old.SourceFile}");
        foreach (var g in project.GlobalParameters)
            if (_globals.ContainsKey(g.Name))
                throw new SoundProjectException(project.File, $"global parameter '{g.Name}'", "is already loaded from another bank");

        // parents come before children in path order ("bus:/" < "bus:/Music" < "bus:/Music/Ambience")
        foreach (var b in project.BusList.OrderBy(b => b.Path.Length))
        {
            if (_buses.TryGetValue(b.Path, out var existing))
            {
                if (_banks.Count == 0) existing.Volume = b.Volume; // later banks leave live volumes alone
                continue;
            }
            var parent = b.IsPort ? null : _buses[ParentBusPath(b.Path)];
            _buses[b.Path] = new SoundBus(this, b.Path, b.Volume, b.IsPort, parent);
        }
        foreach (var g in project.GlobalParameters) _globals[g.Name] = new SoundGlobalParameterState(g);
        foreach (var (path, desc) in project.Events) _events[path] = desc;
        _banks.Add(project.Bank);

        foreach (var bus in _buses.Values)
        {
            bus.GainEffects = _globals.Values.Where(g => g.Description.Effect == SoundGlobalEffect.Gain && Same(g.Description.Bus, bus.Path)).ToArray();
            bus.LowpassEffects = _globals.Values.Where(g => g.Description.Effect == SoundGlobalEffect.Lowpass && Same(g.Description.Bus, bus.Path)).ToArray();
        }
        RebuildMixOrder();
    }

    // ---- events ----

    /// <summary>Looks a reference up; "empty path" and "unknown event" are told apart. Each bad path is logged once.</summary>
    public SoundLookup FindEvent(SoundEventRef reference, out SoundEventDescription? description)
    {
        description = null;
        if (reference.IsEmpty)
        {
            ReportOnce("", LogLevel.Info, "A sound was requested with an empty event reference; nothing plays.");
            return SoundLookup.EmptyPath;
        }
        if (_events.TryGetValue(reference.Path, out description)) return SoundLookup.Found;
        ReportOnce(reference.Path, LogLevel.Warning,
            $"Unknown sound event '{reference.Path}' (banks loaded: {(_banks.Count == 0 ? "none" : string.Join(", ", _banks))}); nothing plays.");
        return SoundLookup.UnknownEvent;
    }

    public bool TryGetEvent(SoundEventRef reference, [NotNullWhen(true)] out SoundEventDescription? description) =>
        FindEvent(reference, out description) == SoundLookup.Found;

    /// <summary>Plays the event once, fire and forget. Empty or unknown references play nothing.</summary>
    public bool PlayOneShot(SoundEventRef reference, Vector3 position = default)
    {
        if (!TryGetEvent(reference, out var desc)) return false;
        var inst = OneShotInstance(desc);
        inst.SetPosition(position);
        inst.StartInternal();
        inst.Release();
        Record(SoundPlayKind.OneShot, desc.Path, position);
        return true;
    }

    /// <summary>A new instance with the project's parameter defaults; an invalid one for an empty or unknown reference.</summary>
    public SoundInstance CreateInstance(SoundEventRef reference) =>
        TryGetEvent(reference, out var desc) ? NewInstance(desc, null) : SoundInstance.Invalid();

    /// <summary>An instance routed straight to <paramref name="bus"/> instead of the event's own bus.</summary>
    internal SoundInstance CreateInstance(SoundEventRef reference, SoundBus bus) =>
        TryGetEvent(reference, out var desc) ? NewInstance(desc, bus) : SoundInstance.Invalid();

    private SoundInstance NewInstance(SoundEventDescription desc, SoundBus? busOverride) =>
        new(this, desc, busOverride ?? BusOf(desc), ++_seeds);

    private SoundBus BusOf(SoundEventDescription desc) => _buses.TryGetValue(desc.BusPath, out var b) ? b : MasterBus;

    // one-shots nobody holds, by event, waiting for their next play
    private readonly Dictionary<SoundEventDescription, Stack<SoundInstance>> _freeOneShots = new(ReferenceEqualityComparer.Instance);

    private SoundInstance OneShotInstance(SoundEventDescription desc)
    {
        if (_freeOneShots.TryGetValue(desc, out var free) && free.TryPop(out var inst))
        {
            inst.Reuse(BusOf(desc), ++_seeds);
            return inst;
        }
        return SoundInstance.NewOneShot(this, desc, BusOf(desc), ++_seeds);
    }

    private void ReturnOneShot(SoundInstance inst)
    {
        var desc = inst.Description!;
        if (!_freeOneShots.TryGetValue(desc, out var free)) _freeOneShots[desc] = free = new Stack<SoundInstance>();
        free.Push(inst);
    }

    /// <summary>The instance follows <paramref name="target"/>'s position and pans by its x offset from the listener.</summary>
    public void Attach(SoundInstance instance, Transform? target)
    {
        if (instance.IsValid) instance.Follow(target);
    }

    /// <summary>Instances currently playing (fading ones included).</summary>
    public int PlayingCount
    {
        get { int n = 0; foreach (var v in _voices) if (v.IsPlaying) n++; return n; }
    }

    // ---- buses ----

    public SoundBus MasterBus { get; }

    /// <summary>The bus at <paramref name="path"/> (case ignored); an invalid bus, logged once, for an unknown path.</summary>
    public SoundBus GetBus(string path)
    {
        if (_buses.TryGetValue(path ?? "", out var bus)) return bus;
        ReportOnce("bus|" + path, LogLevel.Warning, $"Unknown sound bus '{path}'; it does nothing.");
        return SoundBus.Invalid(path ?? "");
    }

    internal void StopAllOnBus(SoundBus bus, SoundStopMode mode)
    {
        foreach (var v in _voices.ToArray())
            if (v.IsPlaying && v.Bus != null && bus.Contains(v.Bus)) v.Stop(mode);
    }

    // ---- global parameters ----

    /// <summary>Sets a global parameter; the value is stored as given. Unknown names are ignored (logged once).</summary>
    public bool SetGlobalParameter(string name, float value)
    {
        if (!_globals.TryGetValue(name, out var g))
        {
            ReportOnce("global|" + name, LogLevel.Warning, $"Unknown global sound parameter '{name}'; ignored.");
            return false;
        }
        if (!float.IsNaN(value)) g.Value = value;
        return true;
    }

    /// <summary>The value last set (or the default); 0 for an unknown name.</summary>
    public float GetGlobalParameter(string name)
    {
        if (_globals.TryGetValue(name, out var g)) return g.Value;
        ReportOnce("global|" + name, LogLevel.Warning, $"Unknown global sound parameter '{name}'; ignored.");
        return 0f;
    }

    public bool HasGlobalParameter(string name) => _globals.ContainsKey(name);

    // ---- listener and focus ----

    /// <summary>The listener (usually the camera). When it is gone, <see cref="ListenerPosition"/> is used.</summary>
    public Transform? Listener { get; set; }
    public Vector3 ListenerPosition { get; set; }
    /// <summary>World units of x offset at which an attached sound is fully to one side.</summary>
    public float PanWidth { get; set; } = 20f;

    /// <summary>
    /// Whether the application has focus. Without it the whole mix is silent; bus volumes keep their values,
    /// so the player's master volume reads back unchanged and sounds again when focus returns.
    /// </summary>
    public bool HasFocus { get; set; } = true;

    // ---- recording and output ----

    public SoundPlayLog Recording { get; } = new();

    /// <summary>Where mixed blocks go. Null restores the silent output. An output that is disposable is disposed with the host.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set => _output = value ?? SilentAudioOutput.Instance;
    }

    /// <summary>
    /// When set (the default) each frame mixes the frame's real time worth of samples into <see cref="Output"/>.
    /// A backend that pulls samples itself clears it and calls <see cref="Render"/>.
    /// </summary>
    public bool AutoMix { get; set; } = true;

    /// <summary>Stereo sample frames mixed since start.</summary>
    public long MixedFrames { get; private set; }

    /// <summary>Mixes <c>destination.Length / 2</c> stereo frames into <paramref name="destination"/> (overwriting it).</summary>
    public void Render(Span<float> destination)
    {
        int frames = destination.Length / 2;
        int done = 0;
        while (done < frames)
        {
            int n = Math.Min(MaxBlockFrames, frames - done);
            MixBlock(n, synth: true);
            _outBlock.AsSpan(0, 2 * n).CopyTo(destination.Slice(2 * done));
            done += n;
        }
    }

    /// <summary>Mixes <paramref name="frames"/> stereo frames and hands them to <see cref="Output"/>.</summary>
    public void Mix(int frames)
    {
        bool synth = !_output.DiscardsSamples;
        while (frames > 0)
        {
            int n = Math.Min(MaxBlockFrames, frames);
            MixBlock(n, synth);
            if (synth) _output.Submit(_outBlock.AsSpan(0, 2 * n));
            frames -= n;
        }
    }

    void IEngineSystem.OnFrameEnd()
    {
        if (!AutoMix || _host == null) return;
        // real time, so the music plays on while the game is paused by time scale
        _sampleDebt += _host.UnscaledDeltaTime * (double)SampleRate;
        int frames = (int)Math.Floor(_sampleDebt);
        _sampleDebt -= frames;
        if (frames > 0) Mix(frames);
    }

    void IEngineSystem.OnShutdown()
    {
        foreach (var v in _voices.ToArray()) v.Stop(SoundStopMode.Immediate);
        _voices.Clear();
        if (_output is IDisposable d)
        {
            try { d.Dispose(); }
            catch (Exception ex) { Log.Exception(ex, "sound output"); }
        }
        _output = SilentAudioOutput.Instance;
    }

    // ---- the mix ----

    private void MixBlock(int n, bool synth)
    {
        int samples = 2 * n;
        if (synth)
            foreach (var bus in _mixOrder) System.Array.Clear(bus.Buffer, 0, samples);

        float listenerX = (Listener.IsAlive() ? Listener.Position : ListenerPosition).X;
        float width = PanWidth > 0f ? PanWidth : 1f;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            var bus = v.Bus ?? MasterBus;
            float? pan = v.AttachedTo != null ? Math.Clamp((v.Position.X - listenerX) / width, -1f, 1f) : null;
            v.Mix(bus.Buffer, _scratch, n, synth && !bus.IsPort, pan);
        }
        // drop voices that have stopped
        int w = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (v.IsPlaying) _voices[w++] = v;
            else
            {
                v.InVoiceList = false;
                if (v.IsPooledOneShot && v.IsReleased && !v.IsValid) ReturnOneShot(v);
            }
        }
        _voices.RemoveRange(w, _voices.Count - w);

        float focusTarget = HasFocus ? 1f : 0f;
        foreach (var bus in _mixOrder)
        {
            float gain = bus.Mute ? 0f : MathF.Max(0f, bus.Volume);
            foreach (var g in bus.GainEffects) gain *= MathF.Max(0f, g.Description.Map(g.Value));
            bool master = ReferenceEquals(bus, MasterBus);
            if (master) gain *= focusTarget;
            float g0 = float.IsNaN(bus.PreviousGain) ? gain : bus.PreviousGain;
            bus.PreviousGain = gain;
            if (!synth) continue;

            var buf = bus.Buffer;
            if (bus.LowpassEffects.Length > 0)
            {
                float cutoff = float.MaxValue;
                foreach (var g in bus.LowpassEffects) cutoff = MathF.Min(cutoff, g.Description.Map(g.Value));
                Lowpass(bus, buf, n, cutoff);
            }
            var dst = master ? _outBlock : bus.Parent!.Buffer;
            float dg = (gain - g0) / n;
            if (master)
            {
                for (int s = 0; s < n; s++)
                {
                    float k = g0 + dg * s;
                    dst[2 * s] = Math.Clamp(buf[2 * s] * k, -1f, 1f);
                    dst[2 * s + 1] = Math.Clamp(buf[2 * s + 1] * k, -1f, 1f);
                }
            }
            else
            {
                for (int s = 0; s < n; s++)
                {
                    float k = g0 + dg * s;
                    dst[2 * s] += buf[2 * s] * k;
                    dst[2 * s + 1] += buf[2 * s + 1] * k;
                }
            }
        }
        MixedFrames += n;
    }

    /// <summary>Two one-pole stages per channel; above ~18 kHz the filter is open and only tracks the signal.</summary>
    private static void Lowpass(SoundBus bus, float[] buf, int n, float cutoff)
    {
        float a = cutoff >= 18000f ? 1f : SoundInstance.Coefficient(cutoff);
        float l1 = bus.LowpassL1, l2 = bus.LowpassL2, r1 = bus.LowpassR1, r2 = bus.LowpassR2;
        for (int s = 0; s < n; s++)
        {
            l1 += a * (buf[2 * s] - l1); l2 += a * (l1 - l2); buf[2 * s] = l2;
            r1 += a * (buf[2 * s + 1] - r1); r2 += a * (r1 - r2); buf[2 * s + 1] = r2;
        }
        bus.LowpassL1 = l1; bus.LowpassL2 = l2; bus.LowpassR1 = r1; bus.LowpassR2 = r2;
    }

    private void RebuildMixOrder()
    {
        _mixOrder = _buses.Values.Where(b => !b.IsPort).OrderByDescending(b => b.Depth).ThenBy(b => b.Path, StringComparer.Ordinal).ToArray();
        foreach (var b in _mixOrder)
            if (b.Buffer.Length == 0) b.Buffer = new float[2 * MaxBlockFrames];
    }

    // ---- plumbing for instances ----

    internal void AddVoice(SoundInstance v)
    {
        if (v.InVoiceList) return;
        v.InVoiceList = true;
        _voices.Add(v);
    }

    internal void Record(SoundPlayKind kind, string path, Vector3 position) =>
        Recording.Add(new SoundPlayRecord(path, _host?.FrameCount ?? 0, _host?.Time ?? 0, position, kind));

    internal void ReportUndeclaredParameter(SoundEventDescription desc, string name) =>
        ReportOnce($"param|{desc.Path}|{name}", LogLevel.Warning, $"Sound event '{desc.Path}' has no parameter '{name}'; ignored.");

    private void ReportOnce(string key, LogLevel level, string message)
    {
        if (_reported.Add(key)) Log.Write(level, message, null);
    }

    internal static string ParentBusPath(string path)
    {
        int slash = path.TrimEnd('/').LastIndexOf('/');
        return slash < MasterBusPath.Length ? MasterBusPath : path[..slash];
    }

    private static bool Same(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
