/*
 * Turns the JSON text of a sound project into a SoundProject, converting times to sample positions
 * and note names to frequencies so that playback parses nothing. Read parses the text, then one
 * reader instance walks the tree from the root down. Buses come first because routing, globals and
 * events are checked against their paths, and an event's layers come before its parameters because
 * a parameter can target a layer by name. The reader's only state is the file name, which goes
 * into error messages. The first fault throws SoundProjectException, so a caller gets a whole
 * project or none.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Audio;

/// <summary>
/// Reads the JSON of a sound project. Every object is checked for unknown fields and bad values, and every
/// error names the file and the object (event path, layer, parameter or bus) so an author can find it.
/// </summary>
internal sealed class SoundProjectReader
{
    /// <summary>
    /// JsonDocument rejects comments and trailing commas by default; these options let hand-edited
    /// projects use both.
    /// </summary>
    private static readonly JsonDocumentOptions DocOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>
    /// These lists drive CheckFields, which compares names case-sensitively. A new field must be
    /// added to its list as well as read, or files that use it are refused.
    /// </summary>
    private static readonly string[] ProjectFields = { "bank", "buses", "routing", "globals", "events" };
    private static readonly string[] BusFields = { "path", "volume" };
    private static readonly string[] GlobalFields = { "name", "default", "min", "max", "effect", "bus", "map" };
    private static readonly string[] EventFields = { "bus", "loop", "duration", "release", "gain", "tempo", "params", "layers" };
    private static readonly string[] ParamFields = { "name", "default", "min", "max", "target", "map" };
    /// <summary>
    /// Covers both kinds of layer, continuous and melodic; ReadLayer itself refuses the note-only
    /// fields on a continuous layer.
    /// </summary>
    private static readonly string[] LayerFields =
    {
        "name", "wave", "gain", "pan", "start", "duration", "freq", "freqEnd", "sweep", "sweepTime", "detune",
        "transpose", "vibratoRate", "vibratoDepth", "lowpass", "lowpassEnd", "highpass", "env", "notes", "tempo", "gate",
    };
    private static readonly string[] EnvFields = { "a", "d", "s", "r" };

    private readonly string _file;

    private SoundProjectReader(string file) { _file = file; }

    public static SoundProject Read(string json, string file)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocOptions); }
        catch (JsonException ex) { throw new SoundProjectException(file, "file", $"is not valid JSON ({ex.Message})"); }
        // Elements are only readable while the document is open, so the whole walk happens inside
        // the using and the project keeps strings and numbers, not JsonElements.
        using (doc) return new SoundProjectReader(file).ReadProject(doc.RootElement);
    }

    private SoundProject ReadProject(JsonElement root)
    {
        const string what = "project";
        if (root.ValueKind != JsonValueKind.Object) throw Fail(what, "the file must hold one JSON object");
        CheckFields(root, what, ProjectFields);
        // Str returns null here only when the key is absent; an empty or non-string value has
        // already thrown inside it.
        string bank = Str(root, what, "bank", null) ?? throw Fail(what, "'bank' (the bank name) is missing");

        var buses = ReadBuses(root);
        // Bus paths compare without regard to case, unlike event paths and parameter names, which
        // must match exactly.
        var busSet = new HashSet<string>(buses.Select(b => b.Path), StringComparer.OrdinalIgnoreCase);

        var routing = new List<(string Prefix, string Bus)>();
        if (root.TryGetProperty("routing", out var r))
        {
            if (r.ValueKind != JsonValueKind.Object) throw Fail("routing", "must be an object of event path prefix -> bus");
            foreach (var p in r.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw Fail($"routing '{p.Name}'", "the bus must be a string");
                string bus = p.Value.GetString()!;
                // The master bus passes this test even when the file does not declare it, because
                // ReadBuses adds it to the list.
                if (!busSet.Contains(bus)) throw Fail($"routing '{p.Name}'", $"unknown bus '{bus}'");
                routing.Add((p.Name, bus));
            }
        }
        // ReadEvent stops at the first match, so a prefix "event:/ui/menu/" has to come before
        // "event:/ui/" or it would never be reached.
        routing.Sort((a, b) => b.Prefix.Length.CompareTo(a.Prefix.Length)); // longest prefix wins

        var globals = new List<SoundGlobalParameterDescription>();
        var globalNames = new HashSet<string>(StringComparer.Ordinal);
        foreach (var g in Array(root, what, "globals"))
        {
            var gp = ReadGlobal(g, busSet);
            if (!globalNames.Add(gp.Name)) throw Fail($"global parameter '{gp.Name}'", "is declared twice");
            globals.Add(gp);
        }

        var events = new Dictionary<string, SoundEventDescription>(StringComparer.Ordinal);
        if (root.TryGetProperty("events", out var evs))
        {
            if (evs.ValueKind != JsonValueKind.Object) throw Fail("events", "must be an object of event path -> recipe");
            foreach (var e in evs.EnumerateObject())
            {
                // EnumerateObject yields repeated keys one after the other, so a duplicate path is
                // caught here instead of silently replacing the earlier recipe.
                if (events.ContainsKey(e.Name)) throw Fail($"event '{e.Name}'", "is declared twice");
                events[e.Name] = ReadEvent(e.Name, e.Value, busSet, routing);
            }
        }
        return new SoundProject(bank, _file, buses, globals, events);
    }

    /// <summary>
    /// Keeps the buses in file order, with an undeclared master put in front at volume 1. Parents
    /// are checked afterwards against the finished list.
    /// </summary>
    private List<SoundBusDescription> ReadBuses(JsonElement root)
    {
        var list = new List<SoundBusDescription>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var b in Array(root, "project", "buses"))
        {
            string what = "bus";
            if (b.ValueKind != JsonValueKind.Object) throw Fail(what, "each bus must be an object");
            string path = Str(b, what, "path", null) ?? throw Fail(what, "'path' is missing");
            // From here on errors can name the bus; before the path is known they can only say
            // "bus".
            what = $"bus '{path}'";
            CheckFields(b, what, BusFields);
            bool port = path.StartsWith("port:/", StringComparison.OrdinalIgnoreCase);
            if (!port && !path.StartsWith("bus:/", StringComparison.OrdinalIgnoreCase))
                throw Fail(what, "a bus path starts with \"bus:/\" (or \"port:/\" for a device port)");
            if (!seen.Add(path)) throw Fail(what, "is declared twice");
            float volume = Num(b, what, "volume", 1f);
            if (volume < 0f) throw Fail(what, "'volume' must not be negative");
            list.Add(new SoundBusDescription(path, volume, port));
        }
        // the master bus always exists; a child's parent must be declared
        if (!seen.Contains(SoundSystem.MasterBusPath)) list.Insert(0, new SoundBusDescription(SoundSystem.MasterBusPath, 1f, false));
        // Runs only once the list is complete, so a child may be declared before its parent. Ports
        // and the master are skipped because no parent is required of them.
        foreach (var b in list)
        {
            if (b.IsPort || string.Equals(b.Path, SoundSystem.MasterBusPath, StringComparison.OrdinalIgnoreCase)) continue;
            string parent = SoundSystem.ParentBusPath(b.Path);
            if (!list.Any(x => string.Equals(x.Path, parent, StringComparison.OrdinalIgnoreCase)))
                throw Fail($"bus '{b.Path}'", $"its parent bus '{parent}' is not declared");
        }
        return list;
    }

    private SoundGlobalParameterDescription ReadGlobal(JsonElement g, HashSet<string> buses)
    {
        string what = "global parameter";
        if (g.ValueKind != JsonValueKind.Object) throw Fail(what, "each global parameter must be an object");
        string name = Str(g, what, "name", null) ?? throw Fail(what, "'name' is missing");
        what = $"global parameter '{name}'";
        CheckFields(g, what, GlobalFields);
        var (def, min, max) = Range(g, what);
        string effectName = Str(g, what, "effect", "none")!;
        var effect = effectName switch
        {
            "none" => SoundGlobalEffect.None,
            "gain" => SoundGlobalEffect.Gain,
            "lowpass" => SoundGlobalEffect.Lowpass,
            _ => throw Fail(what, $"unknown effect '{effectName}' (none, gain, lowpass)"),
        };
        string? bus = Str(g, what, "bus", null);
        // A bus is demanded and looked up only when there is an effect to apply to it; a "none"
        // parameter just stores its value.
        if (effect != SoundGlobalEffect.None)
        {
            if (bus == null) throw Fail(what, $"the '{effectName}' effect needs a 'bus'");
            if (!buses.Contains(bus)) throw Fail(what, $"unknown bus '{bus}'");
        }
        var (from, to) = Map(g, what, min, max);
        // The cutoff is interpolated on a log scale from the ratio of the two ends, so both must
        // be positive. Without a 'map' the ends are min and max, so the default range 0 to 1 is
        // refused for a low-pass.
        if (effect == SoundGlobalEffect.Lowpass && (from <= 0f || to <= 0f)) throw Fail(what, "low-pass cutoffs in 'map' must be above 0 Hz");
        return new SoundGlobalParameterDescription(name, def, min, max, effect, bus, from, to);
    }

    /// <summary>
    /// Builds one event. The explicit 'bus' wins, then the longest matching routing prefix, then
    /// the master bus.
    /// </summary>
    private SoundEventDescription ReadEvent(string path, JsonElement e, HashSet<string> buses, List<(string Prefix, string Bus)> routing)
    {
        string what = $"event '{path}'";
        if (!path.StartsWith("event:/", StringComparison.Ordinal)) throw Fail(what, "an event path starts with \"event:/\"");
        if (e.ValueKind != JsonValueKind.Object) throw Fail(what, "must be an object");
        CheckFields(e, what, EventFields);

        string? bus = Str(e, what, "bus", null);
        if (bus == null)
        {
            bus = SoundSystem.MasterBusPath;
            foreach (var (prefix, b) in routing)
                if (path.StartsWith(prefix, StringComparison.Ordinal)) { bus = b; break; }
        }
        else if (!buses.Contains(bus)) throw Fail(what, $"unknown bus '{bus}'");

        bool loop = Bool(e, what, "loop", false);
        // Null means "not given", which is different from a given 0: the first lets the layers
        // decide the length, the second is an error.
        float? duration = e.TryGetProperty("duration", out _) ? Num(e, what, "duration", 0f) : null;
        if (duration is <= 0f) throw Fail(what, "'duration' must be above 0");
        // Fade-out time in seconds after a normal stop; with 0, SoundInstance.Stop ends the sound
        // at once.
        float release = Num(e, what, "release", 0.25f);
        if (release < 0f) throw Fail(what, "'release' must not be negative");
        float gain = Num(e, what, "gain", 1f);
        // Beats per minute, handed to the layers as the default for those with notes.
        float tempo = Num(e, what, "tempo", 120f);
        if (tempo <= 0f) throw Fail(what, "'tempo' must be above 0");

        var layers = new List<SoundLayer>();
        int i = 0;
        // The label uses the layer's name or else its index, so errors can point at it before it
        // is read. The element may not be an object yet, and TryGetProperty would throw on one
        // that is not, hence the kind check first. The index is raised only after the label has
        // used it.
        foreach (var l in Array(e, what, "layers"))
            layers.Add(ReadLayer(l, $"{what} layer {(l.ValueKind == JsonValueKind.Object && l.TryGetProperty("name", out var n) ? $"'{n}'" : i.ToString(CultureInfo.InvariantCulture))}", duration, tempo, i++));
        if (layers.Count == 0) throw Fail(what, "has no layers");
        // Default names count too: an unnamed second layer is "layer1" and clashes with another
        // layer explicitly given that name.
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in layers)
            if (!names.Add(l.Name)) throw Fail(what, $"two layers are named '{l.Name}'");

        // Without a duration the event lasts until its latest layer ends: layers ending at 0.5 s
        // and 1.2 s give 1.2 s.
        int length = duration is float d ? Samples(d) : layers.Max(l => l.EndSample);
        // A tiny positive duration can still round to 0 samples, and looping playback takes the
        // position modulo this length, which would then divide by zero.
        if (length <= 0) throw Fail(what, "has zero length");

        var parameters = new List<SoundParameterDescription>();
        foreach (var p in Array(e, what, "params"))
        {
            var pd = ReadParameter(p, what, layers);
            if (parameters.Any(x => x.Name == pd.Name)) throw Fail(what, $"parameter '{pd.Name}' is declared twice");
            parameters.Add(pd);
        }
        return new SoundEventDescription(path, _file, bus, loop, length, release, gain, parameters.ToArray(), layers.ToArray());
    }

    /// <summary>
    /// Reads one event parameter; the layer list must be complete, as a "layer:" target is resolved
    /// to an index here.
    /// </summary>
    private SoundParameterDescription ReadParameter(JsonElement p, string eventWhat, List<SoundLayer> layers)
    {
        string what = $"{eventWhat} parameter";
        if (p.ValueKind != JsonValueKind.Object) throw Fail(what, "each parameter must be an object");
        string name = Str(p, what, "name", null) ?? throw Fail(what, "'name' is missing");
        what = $"{eventWhat} parameter '{name}'";
        CheckFields(p, what, ParamFields);
        var (def, min, max) = Range(p, what);
        string targetText = Str(p, what, "target", "none")!;
        string? layer = null;
        SoundParameterTarget target;
        // The rest of the text is the layer name: "layer:hiss" targets the layer "hiss".
        if (targetText.StartsWith("layer:", StringComparison.Ordinal))
        {
            target = SoundParameterTarget.LayerVolume;
            layer = targetText["layer:".Length..];
        }
        else target = targetText switch
        {
            "none" => SoundParameterTarget.None,
            "gain" => SoundParameterTarget.Gain,
            "pitch" => SoundParameterTarget.Pitch,
            _ => throw Fail(what, $"unknown target '{targetText}' (none, gain, pitch, layer:<name>)"),
        };
        var (from, to) = Map(p, what, min, max);
        var desc = new SoundParameterDescription(name, def, min, max, target, layer, from, to);
        if (layer != null)
        {
            // SoundInstance uses this index directly on its per-layer multipliers, so it must be
            // valid and the layers must keep this order in the description.
            desc.LayerIndex = layers.FindIndex(l => l.Name == layer);
            if (desc.LayerIndex < 0) throw Fail(what, $"targets layer '{layer}', which the event does not have");
        }
        return desc;
    }

    /// <summary>
    /// Reads one layer in either form: 'notes' makes it a melody, otherwise it is one continuous
    /// tone or noise. Start, duration and sweep time are in seconds in the file; the index serves
    /// only to name an unnamed layer.
    /// </summary>
    private SoundLayer ReadLayer(JsonElement l, string what, float? eventDuration, float eventTempo, int index)
    {
        if (l.ValueKind != JsonValueKind.Object) throw Fail(what, "each layer must be an object");
        CheckFields(l, what, LayerFields);
        var layer = new SoundLayer { Name = Str(l, what, "name", null) ?? $"layer{index}" };
        string wave = Str(l, what, "wave", null) ?? throw Fail(what, "'wave' is missing (sine, square, triangle, saw, noise)");
        layer.Wave = wave switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "triangle" => Waveform.Triangle,
            "saw" => Waveform.Saw,
            "noise" => Waveform.Noise,
            _ => throw Fail(what, $"unknown wave '{wave}' (sine, square, triangle, saw, noise)"),
        };
        layer.Gain = Num(l, what, "gain", 1f);
        // An out-of-range pan is pulled back to -1..1 rather than refused.
        layer.Pan = Math.Clamp(Num(l, what, "pan", 0f), -1f, 1f);
        float start = Num(l, what, "start", 0f);
        if (start < 0f) throw Fail(what, "'start' must not be negative");
        layer.StartSample = Samples(start);
        layer.Envelope = ReadEnvelope(l, what);
        // Detune is in cents, 1200 to the octave: 1200 gives a ratio of 2, 100 gives about 1.059,
        // and 0 gives 1.
        layer.DetuneRatio = MathF.Pow(2f, Num(l, what, "detune", 0f) / 1200f);
        layer.VibratoRate = Num(l, what, "vibratoRate", 0f);
        layer.VibratoDepth = Num(l, what, "vibratoDepth", 0f);
        layer.Lowpass = Num(l, what, "lowpass", 0f);
        // Defaulting the end to the start means a steady filter, since SoundInstance sweeps only
        // when the two differ.
        layer.LowpassEnd = Num(l, what, "lowpassEnd", layer.Lowpass);
        layer.Highpass = Num(l, what, "highpass", 0f);
        if (layer.Lowpass < 0f || layer.LowpassEnd < 0f || layer.Highpass < 0f) throw Fail(what, "filter cutoffs must not be negative");
        // The filter sweep takes the logarithm of end over start, so one cutoff cannot be on while
        // the other is 0.
        if ((layer.Lowpass > 0f) != (layer.LowpassEnd > 0f)) throw Fail(what, "'lowpass' and 'lowpassEnd' must both be set");

        float? duration = l.TryGetProperty("duration", out _) ? Num(l, what, "duration", 0f) : null;
        if (duration is <= 0f) throw Fail(what, "'duration' must be above 0");

        if (l.TryGetProperty("notes", out var notes))
        {
            if (notes.ValueKind != JsonValueKind.String) throw Fail(what, "'notes' is a string like \"C5:1 E5:0.5 r:1\"");
            float tempo = Num(l, what, "tempo", eventTempo);
            if (tempo <= 0f) throw Fail(what, "'tempo' must be above 0");
            float gate = Num(l, what, "gate", 0.9f);
            if (gate <= 0f || gate > 1f) throw Fail(what, "'gate' is the held fraction of each note, in (0, 1]");
            // Whole semitones; the cast drops any fraction toward zero, so 1.9 becomes 1.
            int transpose = (int)Num(l, what, "transpose", 0f);
            float melodySeconds = ReadNotes(layer, notes.GetString()!, what, tempo, gate, transpose);
            // An explicit duration overrides the melody's own length: a shorter one cuts notes
            // off, a longer one leaves a gap after the last.
            float span = duration ?? melodySeconds;
            layer.EndSample = layer.StartSample + Samples(span);
        }
        else
        {
            foreach (var f in new[] { "tempo", "gate", "transpose" })
                if (l.TryGetProperty(f, out _)) throw Fail(what, $"'{f}' only applies to a layer with 'notes'");
            // Without its own duration the layer runs from its start to the event's end: a 2 s
            // event and a start of 0.5 s give 1.5 s. With neither duration the span is 0 and is
            // refused below.
            float span = duration ?? (eventDuration is float ed ? ed - start : 0f);
            if (span <= 0f) throw Fail(what, "needs a 'duration' (or the event one, ending after the layer's start)");
            layer.EndSample = layer.StartSample + Samples(span);
            // The hold is shortened so that the release fits inside the span: 1 s with a 0.25 s
            // release is held for 0.75 s. A release longer than the span leaves a hold of 0.
            layer.GateSeconds = MathF.Max(0f, span - layer.Envelope.Release);
            // Noise may have frequency 0, for which SoundInstance draws a new random value on each
            // sample; the other waves need a positive pitch.
            if (layer.Wave != Waveform.Noise)
            {
                layer.Freq = Num(l, what, "freq", 0f);
                if (layer.Freq <= 0f) throw Fail(what, "'freq' (Hz) must be above 0");
            }
            else layer.Freq = Num(l, what, "freq", 0f);
            // Equal start and end frequencies mean no sweep. Noise may end at 0, where
            // SoundInstance falls back to a linear sweep because a logarithm is impossible.
            layer.FreqEnd = Num(l, what, "freqEnd", layer.Freq);
            if (layer.Wave != Waveform.Noise && layer.FreqEnd <= 0f) throw Fail(what, "'freqEnd' (Hz) must be above 0");
            string sweep = Str(l, what, "sweep", "exp")!;
            layer.ExponentialSweep = sweep switch
            {
                "exp" => true,
                "linear" => false,
                _ => throw Fail(what, $"unknown sweep '{sweep}' (exp, linear)"),
            };
            // By default the sweep fills the whole span; a shorter time reaches the end frequency
            // early and then stays on it.
            layer.SweepSeconds = Num(l, what, "sweepTime", span);
            if (layer.SweepSeconds <= 0f) throw Fail(what, "'sweepTime' must be above 0");
        }
        return layer;
    }

    /// <summary>
    /// Each missing field takes its own default, so an 'env' may set just one of the four. Three
    /// are times in seconds, while 's' is a level.
    /// </summary>
    private SoundEnvelope ReadEnvelope(JsonElement l, string what)
    {
        if (!l.TryGetProperty("env", out var env)) return SoundEnvelope.Default;
        string ew = $"{what} env";
        if (env.ValueKind != JsonValueKind.Object) throw Fail(ew, "must be an object {a, d, s, r}");
        CheckFields(env, ew, EnvFields);
        var d = SoundEnvelope.Default;
        var result = new SoundEnvelope(Num(env, ew, "a", d.Attack), Num(env, ew, "d", d.Decay), Num(env, ew, "s", d.Sustain), Num(env, ew, "r", d.Release));
        if (result.Attack < 0f || result.Decay < 0f || result.Release < 0f) throw Fail(ew, "times must not be negative");
        if (result.Sustain < 0f || result.Sustain > 1f) throw Fail(ew, "'s' is a level in [0, 1]");
        return result;
    }

    /// <summary>Reads "C5:1 E5:0.5 r:1" (note or rest, colon, beats; beats default to 1). Returns the length in seconds.</summary>
    private float ReadNotes(SoundLayer layer, string text, string what, float tempo, float gate, int transpose)
    {
        // Seconds per beat: a tempo of 120 gives 0.5.
        float beat = 60f / tempo;
        var starts = new List<int>();
        var gates = new List<float>();
        var freqs = new List<float>();
        // Time is summed in seconds and rounded to samples only when a note is placed, so rounding
        // errors do not pile up along the melody.
        double t = 0;
        foreach (var token in text.Split(' ', '\t', '\n', '\r', ',').Where(s => s.Length > 0))
        {
            int colon = token.IndexOf(':');
            string name = colon < 0 ? token : token[..colon];
            float beats = 1f;
            // Skipped when there is no colon, leaving the length at 1 beat.
            if (colon >= 0 && (!float.TryParse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out beats) || beats <= 0f))
                throw Fail(what, $"note '{token}': the length after ':' must be a positive number of beats");
            float seconds = beats * beat;
            // A rest, "r" or "-", stores nothing and only moves the time on.
            if (!name.Equals("r", StringComparison.OrdinalIgnoreCase) && name != "-")
            {
                int? midi = NoteNumber(name);
                if (midi == null) throw Fail(what, $"note '{token}' is not a note name like C5, F#4, Bb3 or a rest 'r'");
                starts.Add(Samples((float)t));
                // The held part of the note: one beat at tempo 120 with a gate of 0.9 is 0.45 s.
                gates.Add(seconds * gate);
                // Equal temperament around A4, number 69 at 440 Hz: transposing A4 by 12 gives 880
                // Hz.
                freqs.Add(440f * MathF.Pow(2f, (midi.Value + transpose - 69) / 12f));
            }
            t += seconds;
        }
        // Time advances on rests too, so a list of rests alone passes and gives a silent melody.
        if (t <= 0) throw Fail(what, "'notes' is empty");
        int end = Samples((float)t);
        var ends = new int[starts.Count];
        // A note's tail may ring through a following rest until the next note starts. "C5:1 r:1
        // E5:1" at tempo 120 starts notes at 0 and 1 s and ends them at 1 and 1.5 s.
        for (int i = 0; i < ends.Length; i++) ends[i] = i + 1 < starts.Count ? starts[i + 1] : end;
        // Setting NoteStart is what makes the layer a melody. The four arrays run in parallel, one
        // entry per sounding note, in rising start order.
        layer.NoteStart = starts.ToArray();
        layer.NoteEnd = ends;
        layer.NoteGate = gates.ToArray();
        layer.NoteFreq = freqs.ToArray();
        return (float)t;
    }

    /// <summary>MIDI number of a note name (C4 = 60), or null.</summary>
    internal static int? NoteNumber(string name)
    {
        // The shortest name is a letter and an octave digit, which also makes the look at the
        // second character below legal.
        if (name.Length < 2) return null;
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0) return null;
        int i = 1;
        // Only a lower-case 'b' is a flat, though the note letter may be in either case. "Bb3" is
        // 11 - 1 = 10 semitones above C3, number 58.
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        // A name with no octave, such as "C#", leaves nothing to parse and ends here as null.
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return null;
        // Octave -1 starts at 0, so F#4 is 12 * 5 + 6 = 66. Cb4 has semitone -1 and lands on 59,
        // the same as B3.
        return 12 * (octave + 1) + semitone;
    }

    // ---- small field readers ----

    private static int Samples(float seconds) => (int)MathF.Round(seconds * SoundSystem.SampleRate);

    /// <summary>
    /// The range defaults to 0..1 and may not be empty. The default value is kept as given;
    /// SoundParameterRange clamps a value's position when mapping it.
    /// </summary>
    private (float Def, float Min, float Max) Range(JsonElement o, string what)
    {
        float min = Num(o, what, "min", 0f), max = Num(o, what, "max", 1f);
        if (max <= min) throw Fail(what, "'max' must be above 'min'");
        return (Num(o, what, "default", 0f), min, max);
    }

    /// <summary>
    /// Without a 'map' the effect value is the parameter value itself, limited to its range. The
    /// pair may run downward: [1, 0] makes the effect fall as the parameter rises.
    /// </summary>
    private (float From, float To) Map(JsonElement o, string what, float min, float max)
    {
        if (!o.TryGetProperty("map", out var m)) return (min, max);
        if (m.ValueKind != JsonValueKind.Array || m.GetArrayLength() != 2
            || m[0].ValueKind != JsonValueKind.Number || m[1].ValueKind != JsonValueKind.Number)
            throw Fail(what, "'map' is [value at min, value at max]");
        return (m[0].GetSingle(), m[1].GetSingle());
    }

    /// <summary>
    /// The caller must already have checked that the element is an object, since EnumerateObject
    /// throws its own exception on anything else.
    /// </summary>
    private void CheckFields(JsonElement o, string what, string[] allowed)
    {
        foreach (var p in o.EnumerateObject())
            if (System.Array.IndexOf(allowed, p.Name) < 0)
                throw Fail(what, $"unknown field '{p.Name}' (known: {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// A missing key reads as an empty list, so callers need no separate case. This method's name
    /// hides System.Array within the class, which is why that type is written out in full.
    /// </summary>
    private IEnumerable<JsonElement> Array(JsonElement o, string what, string key)
    {
        if (!o.TryGetProperty(key, out var a)) return System.Array.Empty<JsonElement>();
        if (a.ValueKind != JsonValueKind.Array) throw Fail(what, $"'{key}' must be an array");
        return a.EnumerateArray().ToArray();
    }

    /// <summary>
    /// The default is returned only for an absent key; an explicit null is an error. The finite
    /// check refuses numbers too large for a float.
    /// </summary>
    private float Num(JsonElement o, string what, string key, float def)
    {
        if (!o.TryGetProperty(key, out var v)) return def;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
            throw Fail(what, $"'{key}' must be a number");
        return f;
    }

    private bool Bool(JsonElement o, string what, string key, bool def)
    {
        if (!o.TryGetProperty(key, out var v)) return def;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(what, $"'{key}' must be true or false"),
        };
    }

    /// <summary>
    /// Yields null only when the key is absent and the default is null. Callers build on this with
    /// "?? throw" for required fields and "!" where they pass a default.
    /// </summary>
    private string? Str(JsonElement o, string what, string key, string? def)
    {
        if (!o.TryGetProperty(key, out var v)) return def;
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(v.GetString()))
            throw Fail(what, $"'{key}' must be a non-empty string");
        return v.GetString();
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fail(...)" inside
    /// switch arms and after "??".
    /// </summary>
    private SoundProjectException Fail(string what, string problem) => new(_file, what, problem);
}
