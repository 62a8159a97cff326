/*
 * Gives the sound tests a common starting point by loading one small project into the inherited
 * sound system. xUnit creates a new object of the test class for each case, so the constructor
 * runs again before each one. The derived tests work out frame counts, timeline wraps and levels
 * from the project's numbers, so a change to a length, release, map or default here also changes
 * what they should expect.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>A host with a sound system loaded from a tiny project whose numbers are easy to reason about.</summary>
public abstract class SoundTest : AudioTest
{
    // beep: 0.1 s, not looping, 0.05 s release. hum: 0.5 s loop, 0.2 s release. theme: 2 s loop (4 beats at 120).
    protected const string Fixture = """
    {
      "bank": "Test",
      "buses": [ {"path": "bus:/"}, {"path": "bus:/Music"}, {"path": "bus:/SFX"}, {"path": "port:/Vibration"} ],
      "routing": { "event:/Music/": "bus:/Music", "event:/SFX/": "bus:/SFX" },
      "globals": [
        {"name": "gral_vol_music", "default": 1, "effect": "gain", "bus": "bus:/Music"},
        {"name": "gral_vol_sfx", "default": 1, "effect": "gain", "bus": "bus:/SFX"},
        {"name": "pause_filter", "default": 0, "effect": "lowpass", "bus": "bus:/Music", "map": [20000, 400]},
        {"name": "layer_control", "default": 0, "min": 0, "max": 4}
      ],
      "events": {
        "event:/SFX/beep": { "release": 0.05,
          "layers": [ {"wave": "sine", "freq": 440, "duration": 0.1, "env": {"a": 0.001, "d": 0, "s": 1, "r": 0.01}} ] },
        "event:/SFX/hum": { "loop": true, "duration": 0.5, "release": 0.2,
          "params": [ {"name": "intensity", "default": 0.5, "target": "gain"} ],
          "layers": [ {"wave": "saw", "freq": 220, "env": {"a": 0, "d": 0, "s": 1, "r": 0}} ] },
        "event:/Music/theme": { "loop": true, "tempo": 120, "release": 0.5,
          "params": [ {"name": "melody", "default": 1, "target": "layer:melody"},
                      {"name": "puzzle_control", "default": 1, "target": "layer:puzzle", "map": [1, 0]} ],
          "layers": [ {"name": "melody", "wave": "square", "notes": "C5 E5 G5 C6", "gate": 1},
                      {"name": "puzzle", "wave": "sine", "notes": "C4:4", "gate": 1} ] }
      }
    }
    """;

    /// <summary>
    /// These paths must match the keys in the project above character for character, since event
    /// lookup is exact and case matters.
    /// </summary>
    protected const string Beep = "event:/SFX/beep";
    protected const string Hum = "event:/SFX/hum";
    protected const string Theme = "event:/Music/theme";

    protected SoundTest()
    {
        Sound.LoadProject(SoundProject.Parse(Fixture, "test.json"));
    }

    /// <summary>
    /// Counts the messages that contain the fragment, not its occurrences, so a message that
    /// repeats it counts once. The comparison is ordinal and case-sensitive.
    /// </summary>
    protected int LogCount(string fragment) => LogSink.Messages().Count(m => m.Contains(fragment, StringComparison.Ordinal));
}
