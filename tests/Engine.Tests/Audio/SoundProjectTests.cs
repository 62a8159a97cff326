/*
 * Covers reading sound projects from JSON and loading them into the sound system. Parsing is
 * checked for errors that name the file and the faulty object, for note names and for event
 * lengths. Loading shows two ways to fail: LoadProject throws a SoundProjectException, while
 * LoadBank logs an error and returns false. The class builds on HostTest and not on SoundTest, so
 * no fixture project is loaded beforehand and each case supplies its own JSON.
 */
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class SoundProjectTests : HostTest
{
    /// <summary>
    /// The smallest project used here that parses: one bank and one event with a single layer. The
    /// loading tests rely on its bank being called B, one by replacing that name and one by asking
    /// for a different bank.
    /// </summary>
    private const string Minimal = """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"wave": "sine", "freq": 440, "duration": 0.1}]}}}""";

    /// <summary>
    /// Each row holds the JSON, the exact object name the error must carry and a fragment of the
    /// problem text. The rows move from the whole file through buses, routing and globals to
    /// events, layers, envelopes and parameters. A layer is named by its index, as in "layer 0",
    /// unless it has a name of its own, as in "layer 'lead'".
    /// </summary>
    public static IEnumerable<object[]> BadProjects() => new[]
    {
        new object[] { "{ not json", "file", "not valid JSON" },
        new object[] { """{"events": {}}""", "project", "'bank'" },
        new object[] { """{"bank": "B", "sounds": {}}""", "project", "unknown field 'sounds'" },
        new object[] { """{"bank": "B", "buses": [{"path": "bus:/Music/Amb"}]}""", "bus 'bus:/Music/Amb'", "parent bus 'bus:/Music'" },
        new object[] { """{"bank": "B", "buses": [{"path": "mix:/x"}]}""", "bus 'mix:/x'", "starts with" },
        new object[] { """{"bank": "B", "routing": {"event:/SFX/": "bus:/SFX"}}""", "routing 'event:/SFX/'", "unknown bus 'bus:/SFX'" },
        new object[] { """{"bank": "B", "globals": [{"name": "pause_filter", "effect": "lowpass"}]}""", "global parameter 'pause_filter'", "needs a 'bus'" },
        new object[] { """{"bank": "B", "globals": [{"name": "g", "effect": "reverb", "bus": "bus:/"}]}""", "global parameter 'g'", "unknown effect 'reverb'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": []}}}""", "event 'event:/SFX/a'", "no layers" },
        new object[] { """{"bank": "B", "events": {"sfx/a": {"layers": [{"wave": "sine", "freq": 1, "duration": 1}]}}}""", "event 'sfx/a'", "starts with \"event:/\"" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"bus": "bus:/Nope", "layers": [{"wave": "sine", "freq": 1, "duration": 1}]}}}""", "event 'event:/SFX/a'", "unknown bus 'bus:/Nope'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"wave": "organ", "duration": 1}]}}}""", "event 'event:/SFX/a' layer 0", "unknown wave 'organ'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"name": "lead", "wave": "sine", "duration": 1}]}}}""", "event 'event:/SFX/a' layer 'lead'", "'freq'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"wave": "sine", "freq": 440}]}}}""", "event 'event:/SFX/a' layer 0", "needs a 'duration'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"wave": "sine", "freq": 440, "duration": 1, "volume": 1}]}}}""", "event 'event:/SFX/a' layer 0", "unknown field 'volume'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"wave": "sine", "notes": "C5 H5"}]}}}""", "event 'event:/SFX/a' layer 0", "note 'H5'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"wave": "sine", "notes": "C5:x"}]}}}""", "event 'event:/SFX/a' layer 0", "note 'C5:x'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"layers": [{"wave": "sine", "freq": 1, "duration": 1, "env": {"s": 2}}]}}}""", "event 'event:/SFX/a' layer 0 env", "'s'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"params": [{"name": "p", "target": "layer:melody"}], "layers": [{"wave": "sine", "freq": 1, "duration": 1}]}}}""", "event 'event:/SFX/a' parameter 'p'", "layer 'melody'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"params": [{"name": "p", "min": 1, "max": 1}], "layers": [{"wave": "sine", "freq": 1, "duration": 1}]}}}""", "event 'event:/SFX/a' parameter 'p'", "'max'" },
        new object[] { """{"bank": "B", "events": {"event:/SFX/a": {"loop": "yes", "layers": [{"wave": "sine", "freq": 1, "duration": 1}]}}}""", "event 'event:/SFX/a'", "'loop' must be true or false" },
    };

    /// <summary>
    /// The path given to Parse only labels the errors, since the JSON text is passed in directly.
    /// The message is built as file, object and problem, so the row for the bus 'mix:/x' must begin
    /// with "sound/broken.json: bus 'mix:/x': ". A change to that layout breaks each row at once.
    /// </summary>
    [Theory, MemberData(nameof(BadProjects))]
    public void A_bad_project_fails_with_the_file_and_the_object_named(string json, string objectName, string problem)
    {
        var ex = Assert.Throws<SoundProjectException>(() => SoundProject.Parse(json, "sound/broken.json"));
        Assert.Equal("sound/broken.json", ex.File);
        Assert.Equal(objectName, ex.ObjectName);
        Assert.StartsWith($"sound/broken.json: {objectName}: ", ex.Message);
        Assert.Contains(problem, ex.Message);
    }

    /// <summary>
    /// The expected numbers fit (octave + 1) * 12 plus the semitone: A4 is 60 + 9 = 69, F#3 is 48 +
    /// 6 = 54 and Bb2 is 36 + 10 = 46. Lower case is accepted and octave -1 starts at 0. An unknown
    /// letter or a missing octave gives null instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb2", 46)]
    [InlineData("c-1", 0)]
    [InlineData("H4", null)]
    [InlineData("C", null)]
    public void Note_names_map_to_their_pitch(string name, int? midi)
    {
        Assert.Equal(midi, SoundProjectReader.NoteNumber(name));
    }

    /// <summary>
    /// Without a duration of its own an event lasts until its latest layer ends: in the first event
    /// the noise runs from 0.1 to 0.4 s, past the sine's 0.2 s. In the second the event's duration
    /// is used, and the layer needs none. In the third the notes decide.
    /// </summary>
    [Fact]
    public void Lengths_come_from_the_duration_the_layers_or_the_melody()
    {
        var p = SoundProject.Parse("""
        {"bank": "B", "events": {
          "event:/a": {"layers": [{"wave": "sine", "freq": 1, "duration": 0.2}, {"wave": "noise", "start": 0.1, "duration": 0.3}]},
          "event:/b": {"duration": 1.5, "layers": [{"wave": "sine", "freq": 1}]},
          "event:/c": {"tempo": 90, "loop": true, "layers": [{"wave": "sine", "notes": "C4:2 r:1 E4"}]}
        }}
        """, "t.json");
        Assert.Equal(400, p.Events["event:/a"].LengthMs);
        Assert.Equal(1500, p.Events["event:/b"].LengthMs);
        // The melody is 2 + 1 + 1 beats, counting the rest and giving a note without a length one
        // beat. At 90 beats a minute that is 2666.67 ms, and the fraction is dropped.
        Assert.Equal(2666, p.Events["event:/c"].LengthMs); // 4 beats at 90
        Assert.Equal(SoundSystem.MasterBusPath, p.Events["event:/a"].BusPath); // no routing: the master bus
    }

    [Fact]
    public void A_second_bank_may_not_redeclare_an_event()
    {
        var sound = Host.GetSystem<SoundSystem>();
        sound.LoadProject(SoundProject.Parse(Minimal, "one.json"));
        // Only the bank name is changed, so the clash is over the event path alone. The error
        // names both the file being loaded and the one that declared the event first.
        var ex = Assert.Throws<SoundProjectException>(() => sound.LoadProject(SoundProject.Parse(Minimal.Replace("\"B\"", "\"C\""), "two.json")));
        Assert.Contains("two.json: event 'event:/SFX/a': is already loaded from one.json", ex.Message);
    }

    /// <summary>
    /// Three failures are tried in turn: no file, a file that doesn't parse, and a valid file that
    /// declares another bank. The messages show that the bank name is lowered to find the file, so
    /// 'Music' looks for music.json, while the name declared inside must match the one requested.
    /// None of the failed attempts may leave an entry in LoadedBanks.
    /// </summary>
    [Fact]
    public void Loading_a_missing_or_broken_bank_logs_an_error_and_returns_false()
    {
        // The random name keeps runs that share the temp folder from meeting each other's files,
        // and the finally block removes the folder even when an assertion fails.
        string dir = Path.Combine(Path.GetTempPath(), $"tavorine-sound-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "broken.json"), """{"bank": "Broken", "oops": 1}""");
            File.WriteAllText(Path.Combine(dir, "other.json"), Minimal);
            var sound = Host.GetSystem<SoundSystem>();
            // The directory has to be set before LoadBank, which looks for the bank files there.
            sound.SoundDirectory = dir;

            Assert.False(sound.LoadBank("Music"));
            Assert.True(LogSink.Contains("Sound bank 'Music': there is no music.json", LogLevel.Error));
            Assert.False(sound.LoadBank("Broken"));
            Assert.True(LogSink.Contains("broken.json: project: unknown field 'oops'", LogLevel.Error));
            Assert.False(sound.LoadBank("Other"));
            Assert.True(LogSink.Contains("declares bank 'B', not 'Other'", LogLevel.Error));
            Assert.Empty(sound.LoadedBanks);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
