/*
 * Checks how the sound system treats event references that are empty or unknown, and how
 * references compare and are read from JSON. A bad reference is passed through lookup, one-shots,
 * instances and emitters, and must give harmless results with one warning in the log and nothing
 * in the recording.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;

namespace Engine.Tests.Audio;

public class SoundReferenceTests : SoundTest
{
    /// <summary>
    /// Each row holds a reference, the lookup result it must give and the text to find in the log.
    /// A path of spaces counts as empty, not as unknown.
    /// </summary>
    public static IEnumerable<object[]> BadReferences() => new[]
    {
        new object[] { SoundEventRef.Empty, SoundLookup.EmptyPath, "empty event reference" },
        new object[] { new SoundEventRef("   "), SoundLookup.EmptyPath, "empty event reference" },
        new object[] { new SoundEventRef("event:/SFX/nope"), SoundLookup.UnknownEvent, "event:/SFX/nope" },
        new object[] { new SoundEventRef("event:/sfx/beep"), SoundLookup.UnknownEvent, "event:/sfx/beep" }, // paths are exact
    };

    /// <summary>
    /// The lookups and three rounds of calls together may log the problem once. Each round makes a
    /// new instance and a new emitter, so the memory of what was logged can't live in either of
    /// them.
    /// </summary>
    [Theory, MemberData(nameof(BadReferences))]
    public void Bad_references_play_nothing_never_throw_and_are_logged_once(SoundEventRef reference, SoundLookup expected, string logged)
    {
        Assert.Equal(expected, Sound.FindEvent(reference, out var desc));
        Assert.Null(desc);
        Assert.False(Sound.TryGetEvent(reference, out _));

        for (int i = 0; i < 3; i++)
        {
            Assert.False(Sound.PlayOneShot(reference, Vector3.One));
            var inst = Sound.CreateInstance(reference);
            Assert.False(inst.IsValid);
            // every call on an invalid instance is a no-op
            inst.Start();
            inst.Volume = 0.5f;
            inst.TimelinePositionMs = 300;
            Assert.False(inst.SetParameter("melody", 1f));
            inst.Stop(SoundStopMode.AllowFadeout);
            inst.Release();
            Sound.Attach(inst, new SceneObject("o").Transform);
            Assert.False(inst.IsPlaying);
            // The setters above must not store anything: an invalid instance reads 0 for volume,
            // timeline and parameters, even right after 0.5 and 300 were assigned.
            Assert.Equal(0f, inst.Volume);
            Assert.Equal(0, inst.TimelinePositionMs);
            Assert.Equal(0f, inst.GetParameter("melody"));

            var emitter = new SceneObject("emitter").AddComponent<SoundEmitter>();
            emitter.Event = reference;
            emitter.Play();
            emitter.SetParameter("x", 1f);
            emitter.Stop();
            Assert.False(emitter.IsPlaying);
            Frame();
        }

        Assert.Equal(1, LogCount(logged));
        Assert.Empty(Sound.Recording.Entries);
        Assert.Equal(0, Sound.PlayingCount);
    }

    /// <summary>
    /// Logging once applies to each path separately and is shared between PlayOneShot and
    /// CreateInstance: two calls for each path still leave one message apiece. A bad path is a
    /// warning, not an error.
    /// </summary>
    [Fact]
    public void Each_unknown_path_is_logged_once_on_its_own()
    {
        Sound.PlayOneShot("event:/SFX/a");
        Sound.PlayOneShot("event:/SFX/b");
        Sound.PlayOneShot("event:/SFX/a");
        Sound.CreateInstance("event:/SFX/b");
        Assert.Equal(1, LogCount("'event:/SFX/a'"));
        Assert.Equal(1, LogCount("'event:/SFX/b'"));
        Assert.All(LogSink.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
    }

    [Fact]
    public void Nothing_is_known_before_a_bank_is_loaded_and_the_log_says_so()
    {
        // A system built directly has no project, unlike the inherited one, so even the beep's
        // path is unknown to it.
        var fresh = new SoundSystem();
        Assert.Equal(SoundLookup.UnknownEvent, fresh.FindEvent(Beep, out _));
        Assert.False(fresh.CreateInstance(Beep).IsValid);
        Assert.True(LogSink.Contains("banks loaded: none"));
    }

    /// <summary>
    /// Null and the empty string both become the empty reference, whose Path reads as "" and not
    /// null. The default value must also count as empty, although no path was ever given to it.
    /// </summary>
    [Fact]
    public void References_compare_by_path_and_blank_is_empty()
    {
        Assert.Equal(new SoundEventRef(Beep), (SoundEventRef)Beep);
        Assert.NotEqual(new SoundEventRef(Beep), new SoundEventRef(Hum));
        Assert.Equal(SoundEventRef.Empty, new SoundEventRef(""));
        Assert.Equal(SoundEventRef.Empty, new SoundEventRef(null));
        Assert.Equal("", SoundEventRef.Empty.Path);
        Assert.True(default(SoundEventRef).IsEmpty);
    }

    /// <summary>
    /// A JSON null reads as the empty reference instead of failing, so data with an unset sound can
    /// still be loaded.
    /// </summary>
    [Theory]
    [InlineData("\"event:/SFX/beep\"", "event:/SFX/beep")]
    [InlineData("null", "")]
    [InlineData("\"\"", "")]
    public void References_read_from_json_as_path_strings(string json, string path)
    {
        var r = System.Text.Json.JsonSerializer.Deserialize<SoundEventRef>(json);
        Assert.Equal(path, r.Path);
        Assert.Equal(path.Length == 0, r.IsEmpty);
    }
}
