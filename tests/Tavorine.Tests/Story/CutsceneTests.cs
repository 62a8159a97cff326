/*
 * Plays comic pages and gameplay cutscenes in a test scene and checks their order of events and
 * the two counts they borrow: the dialogue handler's hold and the grid's movement blocker. Helpers
 * build a comic with a given number of panels, or a cutscene whose steps write to a log, and the
 * tests then start them and let time pass. Both kinds must bring the two counts back to where they
 * were, whether they play to the end or are switched off half-way. A count left above zero would
 * keep the dialogue interface hidden or the player unable to move.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Events;
using Engine.Input;
using Engine.UI;
using Orbalux.Games.Performance.Telemetry;
using Tavorine.Shell.Input;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

/// <summary>Comic pages advanced with confirm, and gameplay cutscenes with their waits, holds and pauses.</summary>
public sealed class CutsceneTests : StoryTest
{
    /// <summary>
    /// Stores each event as its name, a space and its JSON, so a test can compare the whole payload
    /// as one string.
    /// </summary>
    private sealed class RecordingTelemetry : ITelemetryApi
    {
        public readonly List<string> Sent = new();
        public void LogEvent(InGameEvent e) => Sent.Add(e.name + " " + e.ToJson());
    }

    /// <summary>
    /// The input object comes first, and the comic component is added only after its panels, so it
    /// finds them when it starts. Each panel carries a hidden marker as its first child, which the
    /// tests reach by index. Zero panels is a valid page.
    /// </summary>
    private ComicCinematic Comic(int panels)
    {
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        var page = new SceneObject("Comic");
        page.AddComponent<UIGroup>().Alpha = 0f;
        for (int i = 0; i < panels; i++)
        {
            var panel = Child(page, $"Panel {i}", 400, 300);
            panel.AddComponent<UIImage>();
            Child(panel, "Marker", 20, 20).SetActive(false);
        }
        var comic = page.AddComponent<ComicCinematic>();
        Frames(1);
        return comic;
    }

    /// <summary>
    /// The extra frames let the key press be read and acted on before the caller checks the result.
    /// </summary>
    private void Confirm()
    {
        Script.Press(Key.E);
        Frames(3);
    }

    [Fact]
    public void Confirm_is_ignored_while_a_panel_drops_in_and_after_it_hides_the_old_marker_and_shows_the_next()
    {
        Build("H.V");
        var comic = Comic(2);
        int ended = 0;
        comic.on_end_cutscene.AddListener(() => ended++);
        comic.StartCutscene();
        comic.StartCutscene(); // during the opening fade: no second hold
        Assert.Equal((1, 1), (Handler.stand_by_count, G.Line.movement_block_count));
        // The opening fade ends between 0.45 s and 0.55 s, as the test of the empty comic shows,
        // so here the first panel has just begun to drop. The confirm that follows must be lost:
        // index stays 0 until the drop is over and then becomes 1.
        Seconds(0.55f);
        Assert.True(comic.is_showing);
        Confirm();
        Assert.Equal(0, comic.index);
        Seconds(0.5f);
        Assert.Equal(1, comic.index);
        var marker0 = comic.Transform.GetChild(0).GetChild(0).SceneObject;
        Assert.True(marker0.ActiveSelf);
        Assert.Equal(1f, comic.Transform.GetChild(0).SceneObject.GetComponent<UIImage>()!.Color.A);

        Confirm();
        Assert.False(marker0.ActiveSelf);
        // This lets the second panel finish its drop. The next confirm finds no panel left and
        // ends the comic; the two starts above still give one end event and counts of 0.
        Seconds(0.6f);
        Confirm();
        Assert.False(comic.on_cutscene);
        Assert.Equal((0, 0, 1), (Handler.stand_by_count, G.Line.movement_block_count, ended));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_comic_without_panels_ends_when_its_opening_fade_ends_and_the_first_one_reports_the_dream(bool first, int sent)
    {
        Build("H.V");
        var telemetry = new RecordingTelemetry();
        // The telemetry target is static and not part of the comic object, so it is replaced
        // before the comic runs.
        ComicCinematic.Telemetry = telemetry;
        var comic = Comic(0);
        comic.is_first_cutscene = first;
        comic.StartCutscene();
        Seconds(0.45f);
        Assert.True(G.Line.MovementBlocked());
        Seconds(0.1f);
        Assert.False(comic.on_cutscene);
        Assert.Equal((0, 0), (Handler.stand_by_count, G.Line.movement_block_count));
        Assert.Equal(sent, telemetry.Sent.Count);
        if (first)
            Assert.Equal("game.inGame.FTUEStepComplete {\"stepNumber\":2.0,\"stepName\":\"FinishedIntroDream\",\"stepDesc\":\"\"}", telemetry.Sent[0]);
    }

    [Fact]
    public void A_comic_switched_off_mid_way_gives_its_hold_and_blocker_back()
    {
        Build("H.V");
        var comic = Comic(2);
        comic.StartCutscene();
        // The comic is past its fade here and still holds both counts, so switching it off has
        // something to give back.
        Seconds(0.7f);
        comic.SceneObject.SetActive(false);
        Assert.Equal((0, 0), (Handler.stand_by_count, G.Line.movement_block_count));
    }

    /// <summary>
    /// With a clip, the second number is a speed: 2 s at speed 4 lasts 0.5 s. A speed of 0 counts
    /// as normal speed, so the 2 s clip lasts 2 s and nothing is divided by zero. Without a clip
    /// the number is the wait in seconds.
    /// </summary>
    [Theory]
    [InlineData(2f, 2f, 1f)]
    [InlineData(2f, 0f, 2f)]
    [InlineData(2f, 4f, 0.5f)]
    [InlineData(null, 1.5f, 1.5f)]
    [InlineData(null, 0f, 0f)]
    public void The_wait_after_an_action_is_the_clip_at_its_speed_or_the_wait_itself(float? clipLength, float wait, float expected)
    {
        AnimationClip? clip = null;
        if (clipLength is { } len)
        {
            clip = new AnimationClip("pan");
            clip.Frames.Add(new ClipFrame("pan", len));
        }
        Assert.Equal(expected, GameplayCutscene.WaitFor(clip, wait), 4);
    }

    /// <summary>
    /// Makes one step for each wait given; step i logs the name and its index, and the end logs
    /// "done".
    /// </summary>
    private GameplayCutscene Cutscene(string name, List<string> log, params float[] waits)
    {
        var c = new SceneObject(name).AddComponent<GameplayCutscene>();
        for (int i = 0; i < waits.Length; i++)
        {
            var step = new GameplayCutscene.EventInstance { wait_duration = waits[i] };
            // The lambda runs long after the loop, when i has reached its final value, so each
            // step needs its own copy.
            int n = i;
            step.action.AddListener(() => log.Add($"{name} {n}"));
            c.actions.Add(step);
        }
        c.after_cutscene_event.AddListener(() => log.Add($"{name} done"));
        return c;
    }

    [Fact]
    public void Two_cutscenes_without_speech_queue_on_the_dialogue_hold_and_each_blocks_moves_while_it_plays()
    {
        Build("H.V");
        var log = new List<string>();
        var a = Cutscene("A", log, 1f, 0f);
        var b = Cutscene("B", log, 0.5f);
        a.Execute();
        b.Execute();
        Frames(2);
        Assert.Equal(new[] { "A 0" }, log);
        // Both cutscenes take their hold as soon as they are executed, hence 2, but the blocker is
        // taken only by the one playing, hence 1.
        Assert.Equal((2, 1), (Handler.stand_by_count, G.Line.movement_block_count));
        // Step A 0 waits 1 s and A 1 waits 0, so within 1.1 s A is done and B has run its first
        // step. B's wait of 0.5 s is then over within the next 0.6 s.
        Seconds(1.1f);
        Assert.Equal(new[] { "A 0", "A 1", "A done", "B 0" }, log);
        Assert.True(b.is_playing);
        Seconds(0.6f);
        Assert.Equal("B done", log[^1]);
        Assert.Equal((0, 0), (Handler.stand_by_count, G.Line.movement_block_count));
    }

    [Fact]
    public void Waiting_for_other_blocks_and_the_preview_s_pause_hold_a_cutscene()
    {
        Build("H.V");
        var log = new List<string>();
        var c = Cutscene("C", log, 0f, 0f);
        c.wait_for_other_blocks = true;
        c.allow_speech_bubbles = true;
        // This blocker belongs to nobody's cutscene. C has to stay silent until it is removed.
        G.Line.AddMovementBlocker();
        c.Execute();
        Frames(5);
        Assert.Empty(log);
        G.Line.RemoveMovementBlocker();
        // The pause is set before C has run anything, yet "C 0" still appears: the pause takes
        // hold after a step and not ahead of the first. It is static, so it must be cleared for
        // later cutscenes to go on.
        GameplayCutscene.pause_cutscene = true;
        Frames(3);
        Assert.Equal(new[] { "C 0" }, log);
        Frames(5);
        Assert.Equal(new[] { "C 0" }, log);
        GameplayCutscene.pause_cutscene = false;
        Frames(4);
        Assert.Equal(new[] { "C 0", "C 1", "C done" }, log);
        Assert.Equal((0, 0), (Handler.stand_by_count, G.Line.movement_block_count));
    }

    [Fact]
    public void A_cutscene_cut_short_gives_back_its_blocker_and_hold_and_the_child_picker_plays_the_first_active_one()
    {
        Build("H.V");
        var log = new List<string>();
        // The 5 s wait keeps the cutscene in its first step when it is switched off. Its "done"
        // never reaches the log, so being cut short does not run the after-event.
        var c = Cutscene("Cut", log, 5f);
        c.disable_on_complete = true;
        c.Execute();
        Frames(2);
        Assert.Equal(1, G.Line.movement_block_count);
        c.SceneObject.SetActive(false);
        Assert.Equal((0, 0, false), (Handler.stand_by_count, G.Line.movement_block_count, c.is_playing));

        var picker = new SceneObject("Picker").AddComponent<ReturnCutsceneChild>();
        var first = Cutscene("First", log, 0f);
        var second = Cutscene("Second", log, 0f);
        first.Transform.SetParent(picker.Transform, keepWorld: false);
        second.Transform.SetParent(picker.Transform, keepWorld: false);
        // Once First has played it switches itself off, and the picker's second call then lands on
        // Second, the next active child.
        first.disable_on_complete = true;
        picker.ExecuteNextCutscene();
        Frames(3);
        picker.ExecuteNextCutscene();
        Frames(3);
        Assert.Equal(new[] { "Cut 0", "First 0", "First done", "Second 0", "Second done" }, log);
    }
}
