/*
 * Runs sequence strings, which are commands separated by semicolons, and checks both their effect
 * on scene objects and the warnings logged. A command that fails does not stop the ones after it.
 */
using Engine.Core;
using Engine.Dialogue;

namespace Engine.Tests.Dialogue;

public sealed class SequencerTests : HostTest
{
    [Fact]
    public void Commands_run_in_order_and_an_unknown_or_malformed_one_is_reported_once_and_skipped()
    {
        var door = new SceneObject("Door");
        var lamp = new SceneObject("Lamp");
        lamp.SetActive(false);
        var sequencer = new Sequencer();

        sequencer.Run("None(); SetActive(Door, false); Dance(3); SetActive(Lamp, true); Oops");
        sequencer.Run("Dance(3); SetActive(Nobody, true)");

        Assert.False(door.ActiveSelf);
        Assert.True(lamp.ActiveSelf);
        var warnings = LogSink.Messages(LogLevel.Warning).ToList();
        // Four commands fail over the two runs, but the repeated Dance(3) is reported only the
        // first time, which leaves three warnings.
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("\"Dance(3)\""));
        Assert.Contains(warnings, w => w.Contains("\"Oops\""));
        Assert.Contains(warnings, w => w.Contains("Nobody"));
    }

    [Fact]
    public void The_speaker_and_listener_of_the_line_can_be_named()
    {
        var speaker = new SceneObject("Mira");
        // No object is named "speaker" here, so the name has to be resolved through the line
        // passed to Run.
        var line = new LineInfo(null, 3, speaker.Transform, null, "Hi", "SetActive(speaker, false)");
        new Sequencer().Run(line.sequence, line);
        Assert.False(speaker.ActiveSelf);
    }
}
