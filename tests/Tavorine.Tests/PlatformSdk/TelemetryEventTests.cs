/*
 * Pins the name and the exact JSON body of each telemetry event, character for character. The rows
 * in Bodies feed one theory that compares both and serializes twice, and a separate test changes
 * an event after it was built.
 */
using Orbalux.Games.Performance.Telemetry;

namespace Tavorine.Tests.PlatformSdk;

public class TelemetryEventTests
{
    /// <summary>
    /// The rows show the format rules: whole numbers keep a decimal (2 becomes 2.0), a null text
    /// drops its field, and an empty text is written as "". Field order is part of the expected
    /// string, and Custom passes its own JSON through untouched.
    /// </summary>
    public static TheoryData<InGameEvent, string, string> Bodies => new()
    {
        { new NewGameStart(), "game.inGame.NewGameStart", "{}" },
        { new FirstTimeUserExperienceStart(), "game.inGame.FTUEStart", "{}" },
        { new FirstTimeUserExperienceComplete(), "game.inGame.FTUEComplete", "{}" },
        { new GameComplete(), "game.inGame.GameComplete", "{}" },
        {
            new FirstTimeUserExperienceStepComplete(2, "FinishedIntroDream", ""), "game.inGame.FTUEStepComplete",
            "{\"stepNumber\":2.0,\"stepName\":\"FinishedIntroDream\",\"stepDesc\":\"\"}"
        },
        {
            new FirstTimeUserExperienceStepComplete(3, "FinishedFirstQuestMicahTask", ""), "game.inGame.FTUEStepComplete",
            "{\"stepNumber\":3.0,\"stepName\":\"FinishedFirstQuestMicahTask\",\"stepDesc\":\"\"}"
        },
        { new FirstTimeUserExperienceStepComplete(2, null, ""), "game.inGame.FTUEStepComplete", "{\"stepNumber\":2.0,\"stepDesc\":\"\"}" },
        { new FirstTimeUserExperienceStepComplete(1.5, "half", null), "game.inGame.FTUEStepComplete", "{\"stepNumber\":1.5,\"stepName\":\"half\"}" },
        {
            new ProgressCheckpointComplete(1, "town1_completed", "StoryProgress", ""), "game.inGame.ProgressCheckpointComplete",
            "{\"checkpointNumber\":1.0,\"checkpointName\":\"town1_completed\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}"
        },
        { new Custom("x.y", "{\"a\":1}"), "x.y", "{\"a\":1}" },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Each_event_has_its_name_and_exact_body(InGameEvent e, string name, string body)
    {
        Assert.Equal(name, e.name);
        Assert.Equal(body, e.ToJson());
        Assert.Equal(body, e.ToJson()); // sending twice gives the same body
    }

    [Fact]
    public void A_description_changed_after_construction_is_sent()
    {
        var e = new ProgressCheckpointComplete(4, "boss", "StoryProgress", "");
        // The body is built when ToJson is called, not in the constructor, so the new text
        // appears; its quotation marks must come out escaped.
        e.checkpointDesc = "beat the \"worm\"";
        Assert.Equal("{\"checkpointNumber\":4.0,\"checkpointName\":\"boss\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"beat the \\\"worm\\\"\"}", e.ToJson());
    }
}
