/*
 * Tests achievements and telemetry at two levels. AchievementTests installs a platform whose two
 * APIs are one Recorder, then drives the manager, the triggers and the tutorial step and compares
 * the recorded ids and event texts in order. DesktopServicesTests runs the desktop implementations
 * on a temporary folder and checks the files they leave, and the language derived from a locale.
 * The platform, the achievement manager, the tutorial flag and the telemetry clock are static, so
 * the constructor, Dispose or the test itself sets them to a known state.
 */
using System.Text;
using Engine.Core;
using Engine.Dialogue;
using Orbalux.Games;
using Orbalux.Games.Performance.Telemetry;
using Orbalux.Games.Progression.Achievements;
using Tavorine.Platform;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>The achievement manager and its scene components, over a platform that records what it is sent.</summary>
[Collection(ProcessWide.Name)]
public class AchievementTests : GridTest
{
    /// <summary>
    /// Stands in for both the achievements and the telemetry service, so one object holds
    /// everything the game sends. Each list keeps arrival order, which the assertions rely on.
    /// </summary>
    private sealed class Recorder : IAchievementsApi, ITelemetryApi
    {
        public readonly List<string> Unlocked = new();
        public readonly List<string> Events = new();

        public Task<OrbaluxResult<Achievement>> UnlockAchievement(string achievementName)
        {
            // The lock keeps the list intact should unlocks arrive from more than one thread.
            lock (Unlocked) Unlocked.Add(achievementName);
            // Answers at once with an unlocked achievement (second argument false), so callers
            // never wait on the recorder.
            return Task.FromResult(new OrbaluxResult<Achievement>(new Achievement(achievementName, false)));
        }

        public Task<OrbaluxResult<List<Achievement>>> GetAchievements() => Task.FromResult(new OrbaluxResult<List<Achievement>>(new List<Achievement>()));

        public void ShowAchievementsPanel() { }

        public void LogEvent(InGameEvent inGameEvent)
        {
            // An event is kept as its name, a space and its JSON body, which lets a test compare
            // name and fields in one string, such as "game.inGame.GameComplete {}".
            lock (Events) Events.Add(inGameEvent.name + " " + inGameEvent.ToJson());
        }
    }

    /// <summary>
    /// Overrides just the two factories under test; the other services come from the base platform.
    /// </summary>
    private sealed class RecordingPlatform(Recorder r) : Orbalux.Games.PlatformSdk
    {
        public override IAchievementsApi CreateAchievementsApi() => r;
        public override ITelemetryApi CreateTelemetryApi() => r;
    }

    private readonly Recorder _sent = new();

    public AchievementTests()
    {
        // The reset comes before UsePlatform so that no SDK instance built by an earlier test is
        // still in use when the recording platform is chosen. The tutorial flag is static as well
        // and would otherwise suppress the first step reported here.
        SdkProvider.ResetForTests();
        SdkProvider.UsePlatform(() => new RecordingPlatform(_sent));
        OrbaluxFTUEStepOnDisable.ResetForTests();
    }

    public override void Dispose()
    {
        base.Dispose();
        SdkProvider.ResetForTests();
        OrbaluxFTUEStepOnDisable.ResetForTests();
    }

    [Fact]
    public void Every_achievement_reaches_the_platform_by_its_name()
    {
        var manager = new OrbaluxAchievementManager();
        // Sends each enum member by its exact name. The fixed count of 36 makes adding or removing
        // a member fail here, which the comparison with Enum.GetNames alone would not do.
        foreach (var a in Enum.GetValues<Achievements>()) manager.UnlockAchievement(a.ToString());
        Assert.Equal(Enum.GetNames<Achievements>(), _sent.Unlocked);
        Assert.Equal(36, _sent.Unlocked.Count);
    }

    /// <summary>
    /// Each id is unlocked, but only six of these also send an event: five story checkpoints
    /// numbered 1 to 5 and the completion of the game. The third checkpoint is "reach_t3", not a
    /// "town3" id, and the match is case-sensitive, so "Town1_completed" unlocks without an event.
    /// </summary>
    [Theory]
    [InlineData("town1_completed", "game.inGame.ProgressCheckpointComplete {\"checkpointNumber\":1.0,\"checkpointName\":\"town1_completed\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}")]
    [InlineData("town2_completed", "game.inGame.ProgressCheckpointComplete {\"checkpointNumber\":2.0,\"checkpointName\":\"town2_completed\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}")]
    [InlineData("reach_t3", "game.inGame.ProgressCheckpointComplete {\"checkpointNumber\":3.0,\"checkpointName\":\"reach_t3\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}")]
    [InlineData("town4_completed", "game.inGame.ProgressCheckpointComplete {\"checkpointNumber\":4.0,\"checkpointName\":\"town4_completed\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}")]
    [InlineData("town5_completed", "game.inGame.ProgressCheckpointComplete {\"checkpointNumber\":5.0,\"checkpointName\":\"town5_completed\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}")]
    [InlineData("game_completed_any", "game.inGame.GameComplete {}")]
    [InlineData("game_completed_100", null)]
    [InlineData("reach_t2", null)]
    [InlineData("Town1_completed", null)]
    public void Story_milestones_are_reported_by_exact_id(string id, string? expected)
    {
        new OrbaluxAchievementManager().UnlockAchievement(id);
        Assert.Equal([id], _sent.Unlocked);
        Assert.Equal(expected == null ? [] : new[] { expected }, _sent.Events);
    }

    [Fact]
    public void A_trigger_without_a_manager_does_nothing_and_with_one_logs_and_unlocks()
    {
        // The manager is a static field that another test may have set, so it is cleared to reach
        // the case without one.
        GameMasterManager.achievementManager = null;
        var trigger = new SceneObject("Lake").AddComponent<AchievementTrigger>();
        trigger.achievement_id = Achievements.reach_t2;

        trigger.Execute();
        Assert.Empty(_sent.Unlocked);
        // Without a manager the trigger must not log completion either, as nothing was unlocked.
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("ACHIEVEMENT", StringComparison.Ordinal));

        GameMasterManager.achievementManager = new OrbaluxAchievementManager();
        trigger.Execute();
        Assert.Equal(["reach_t2"], _sent.Unlocked);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Info && e.Message == "ACHIEVEMENT COMPLETED - reach_t2");
    }

    [Fact]
    public void The_movement_tutorial_step_is_reported_once_per_process_and_other_steps_every_time()
    {
        // Builds a step on its own object; the report is sent when that object is disabled.
        OrbaluxFTUEStepOnDisable Step(string name, double n)
        {
            var s = new SceneObject(name).AddComponent<OrbaluxFTUEStepOnDisable>();
            s.FTUE_stepName = name;
            s.FTUE_stepNumber = n;
            return s;
        }
        var first = Step("FinishedMovement", 1);
        var second = Step("Tutorial FinishedMovement again", 2);
        var other = Step("OpenedMap", 3);

        // Switching each object back on lets it be disabled again, which "OpenedMap" needs for its
        // second turn. Steps 1, 2, 3, 3 are disabled, and 1, 3, 3 are reported: the second name
        // contains "FinishedMovement" too, so it counts as the movement tutorial already reported.
        foreach (var s in new[] { first, second, other, other }) { s.SceneObject.SetActive(false); s.SceneObject.SetActive(true); }

        Assert.Equal(new[]
        {
            "game.inGame.FTUEStepComplete {\"stepNumber\":1.0,\"stepName\":\"FinishedMovement\",\"stepDesc\":\"\"}",
            "game.inGame.FTUEStepComplete {\"stepNumber\":3.0,\"stepName\":\"OpenedMap\",\"stepDesc\":\"\"}",
            "game.inGame.FTUEStepComplete {\"stepNumber\":3.0,\"stepName\":\"OpenedMap\",\"stepDesc\":\"\"}",
        }, _sent.Events);
        Assert.True(OrbaluxFTUEStepOnDisable.movementTutorialStepped);
    }

    [Fact]
    public void The_flowers_quest_and_the_ending_run_their_triggers()
    {
        GameMasterManager.achievementManager = new OrbaluxAchievementManager();
        var o = new SceneObject("Flowers");
        // The object stays inactive while its components are added and their fields filled, so the
        // quest name and trigger are in place when it first becomes active.
        o.SetActive(false);
        var trigger = o.AddComponent<AchievementTrigger>();
        trigger.achievement_id = Achievements.town1_completed;
        var onQuest = o.AddComponent<QuestAchievementTrigger>();
        onQuest.quest = "Listen to the flowers";
        onQuest.trigger = trigger;
        o.SetActive(true);

        var quests = StoryLayer.System.Quests;
        quests.SetState("Listen to the flowers", QuestState.Active);
        // Neither the right quest turning Active nor another quest reaching Success may unlock
        // anything; the name and the Success state must both match.
        quests.SetState("Another quest", QuestState.Success);
        Assert.Empty(_sent.Unlocked);
        quests.SetState("Listen to the flowers", QuestState.Success);
        Assert.Equal(["town1_completed"], _sent.Unlocked);

        var end = new SceneObject("Ending");
        var ending = end.AddComponent<EndingControl>();
        var seen = end.AddComponent<AchievementTrigger>();
        seen.achievement_id = Achievements.game_completed_any;
        // The ending knows nothing of achievements here; the trigger is wired to its event by
        // hand, as a listener.
        ending.OnEndingSeen.AddListener(seen.Execute);
        ending.CompleteEnding();
        // The second completion adds no further unlock: the list below holds "game_completed_any"
        // once.
        ending.CompleteEnding();
        Assert.Equal(["town1_completed", "game_completed_any"], _sent.Unlocked);
        Assert.Contains(_sent.Events, e => e.StartsWith("game.inGame.GameComplete", StringComparison.Ordinal));
    }

    [Fact]
    public void The_panel_lists_what_is_unlocked_with_its_titles()
    {
        // An id with a title gives that title, while "w1_bronze" comes back unchanged, so an id
        // without one is still shown as something.
        Assert.Equal("Down to the lake", AchievementsPanel.TitleOf("reach_t2"));
        Assert.Equal("w1_bronze", AchievementsPanel.TitleOf("w1_bronze"));
    }
}

/// <summary>The desktop's achievements, telemetry and profile: small files in the data folder, the system's language.</summary>
[Collection(ProcessWide.Name)]
public class DesktopServicesTests : PlatformTestBase
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each test starts with an empty
    /// folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-services").FullName;

    public override void Dispose()
    {
        Directory.Delete(_dir, true);
        // The clock is static; a test that fixes it would otherwise leave later tests stamping
        // events with that time.
        DesktopTelemetryApi.Clock = () => DateTime.UtcNow;
        base.Dispose();
    }

    private string AchievementsFile => Path.Combine(_dir, DesktopAchievementsApi.FileName);
    private string TelemetryFile => Path.Combine(_dir, DesktopTelemetryApi.FileName);

    [Fact]
    public void Unlocks_are_kept_across_runs_once_each_in_unlock_order()
    {
        var first = new DesktopAchievementsApi(_dir);
        Assert.False(Await(first.UnlockAchievement("reach_t2")).Data!.IsLocked);
        Await(first.UnlockAchievement("town1_completed"));
        // A repeated unlock neither adds an entry nor moves the old one, so the order stays that
        // of the first unlocks.
        Await(first.UnlockAchievement("reach_t2"));

        // A second instance over the same folder plays the next run: it shares no memory with the
        // first and must get the ids from the file.
        var second = new DesktopAchievementsApi(_dir);
        Assert.Equal(["reach_t2", "town1_completed"], Await(second.GetAchievements()).Data!.Select(a => a.Name));
        Await(second.UnlockAchievement("town1_completed"));
        Assert.Equal("{\"unlocked\":[\"reach_t2\",\"town1_completed\"]}", File.ReadAllText(AchievementsFile));
        // The achievements file must be alone in the folder, so a write may leave no temporary or
        // backup file behind.
        Assert.Equal([DesktopAchievementsApi.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    /// <summary>
    /// Empty text, a path, a space and an overlong id are refused. The refusal comes back as an
    /// Error in the result, not as an exception, and the file is not even created.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../x")]
    [InlineData("a b")]
    [InlineData("0123456789012345678901234567890123456789012345678901234567890123456789")]
    public void An_id_that_is_no_achievement_id_is_refused_and_nothing_written(string id)
    {
        var api = new DesktopAchievementsApi(_dir);
        var r = Await(api.UnlockAchievement(id));
        Assert.NotNull(r.Error);
        Assert.False(File.Exists(AchievementsFile));
    }

    /// <summary>
    /// Four kinds of damage: JSON cut short, an array where an object is expected, an entry that
    /// breaks the id rule, and text that is not JSON. One bad id is enough to set the whole file
    /// aside.
    /// </summary>
    [Theory]
    [InlineData("{\"unlocked\":[\"reach_t2\"")]
    [InlineData("[\"reach_t2\"]")]
    [InlineData("{\"unlocked\":[\"../etc\"]}")]
    [InlineData("\u0000\u0001")]
    public void A_damaged_achievements_file_starts_empty_and_is_kept_aside(string damaged)
    {
        File.WriteAllText(AchievementsFile, damaged);
        var api = new DesktopAchievementsApi(_dir);

        Assert.Empty(Await(api.GetAchievements()).Data!);
        Await(api.UnlockAchievement("reach_t2"));

        // The damaged text survives unchanged under ".corrupt", while the next unlock writes a
        // fresh file holding just the new id.
        Assert.Equal(damaged, File.ReadAllText(AchievementsFile + ".corrupt"));
        Assert.Equal("{\"unlocked\":[\"reach_t2\"]}", File.ReadAllText(AchievementsFile));
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(AchievementsFile, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_event_is_one_json_line_of_when_name_and_body()
    {
        // A fixed UTC time makes the whole line predictable, including the milliseconds written as
        // ".000Z".
        DesktopTelemetryApi.Clock = () => new DateTime(2026, 12, 27, 10, 0, 0, DateTimeKind.Utc);
        var api = new DesktopTelemetryApi(_dir);
        api.LogEvent(new ProgressCheckpointComplete(1, "town1_completed", "StoryProgress", ""));
        api.LogEvent(new GameComplete());
        // A new instance appends to the existing file instead of starting it over, which gives the
        // third line.
        new DesktopTelemetryApi(_dir).LogEvent(new GameComplete());

        Assert.Equal(new[]
        {
            "{\"time\":\"2026-12-27T10:00:00.000Z\",\"name\":\"game.inGame.ProgressCheckpointComplete\",\"data\":{\"checkpointNumber\":1.0,\"checkpointName\":\"town1_completed\",\"checkpointType\":\"StoryProgress\",\"checkpointDesc\":\"\"}}",
            "{\"time\":\"2026-12-27T10:00:00.000Z\",\"name\":\"game.inGame.GameComplete\",\"data\":{}}",
            "{\"time\":\"2026-12-27T10:00:00.000Z\",\"name\":\"game.inGame.GameComplete\",\"data\":{}}",
        }, File.ReadAllLines(TelemetryFile));
    }

    /// <summary>
    /// In the second case a whole line is followed by one cut short. The good line is not rescued:
    /// the complete file goes to ".corrupt" and the new one holds only the event just logged.
    /// </summary>
    [Theory]
    [InlineData("not json\n")]
    [InlineData("{\"time\":\"x\",\"name\":\"a\",\"data\":{}}\n{\"time\":\"x\",\"na")]
    [InlineData("[1,2]\n")]
    public void A_damaged_telemetry_file_is_kept_aside_and_a_new_one_started(string damaged)
    {
        File.WriteAllText(TelemetryFile, damaged);
        var api = new DesktopTelemetryApi(_dir);
        api.LogEvent(new GameComplete());

        Assert.Equal(damaged, File.ReadAllText(TelemetryFile + ".corrupt"));
        Assert.Single(api.Lines());
        Assert.Contains("GameComplete", api.Lines()[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// The part after "." or "@" plays no role, and a region is kept only where the platform has a
    /// separate spelling: fr_CA gives "fr-CA" but fr_BE gives "fr". Chinese is told apart by script
    /// (zh_CN "zh-Hans", zh_TW "zh-Hant") and es_MX becomes "es-419". Values that name no language,
    /// null among them, give an empty string, not an error.
    /// </summary>
    [Theory]
    [InlineData("de_AT.UTF-8", "de")]
    [InlineData("fr_CA.UTF-8", "fr-CA")]
    [InlineData("fr_BE", "fr")]
    [InlineData("en_US.UTF-8", "en")]
    [InlineData("en_GB", "en-GB")]
    [InlineData("ja_JP.eucJP", "ja")]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh_TW", "zh-Hant")]
    [InlineData("zh-Hant-HK", "zh-Hant")]
    [InlineData("es_MX.UTF-8", "es-419")]
    [InlineData("es_ES", "es-ES")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("sv_SE.UTF-8", "sv")]
    [InlineData("de_DE@euro", "de")]
    [InlineData("C.UTF-8", "")]
    [InlineData("POSIX", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("../../x", "")]
    public void The_profiles_language_is_the_systems_as_the_platform_spells_it(string? locale, string expected)
    {
        var current = new DesktopProfilesApi(() => locale).GetCurrentProfile();
        Assert.Null(current.Error);
        Assert.Equal(expected, current.Data!.PreferredLanguage);
        // Follows the same locale through DefaultPlatformManager, so the spelling produced here
        // has to be one that MapPlatformLanguage takes, the empty string included.
        Assert.Equal(DefaultPlatformManager.MapPlatformLanguage(expected), new DefaultPlatformManager(() => new DesktopProfilesApi(() => locale)).GetSystemLanguage());
    }

    [Fact]
    public void The_desktop_platform_has_achievements_telemetry_and_profiles()
    {
        SdkProvider.UsePlatform(() => new DesktopSdk(_dir));
        var sdk = OrbaluxGamesSdk.Instance;
        Assert.True(sdk.IsAchievementsFeatureSupported());
        Assert.True(sdk.IsTelemetryFeatureSupported());
        Assert.True(sdk.IsProfilesFeatureSupported());
        Assert.IsType<DesktopAchievementsApi>(sdk.AchievementsApi);
        // The folder handed to DesktopSdk must reach the service it creates, or unlocks would be
        // kept somewhere else.
        Assert.Equal(Path.Combine(_dir, DesktopAchievementsApi.FileName), ((DesktopAchievementsApi)sdk.AchievementsApi).FilePath);
    }
}
