/*
 * Covers DialogueTrigger from its entry points to its clean-up. Trigger makes a zone, and a test
 * fires it through Enter, Execute, ExecuteDelayed or ExecuteAfterNextMove. The outcome is read
 * from System.Conversations, the grid's movement block count, the cameras and the listeners on
 * OnTrigger and OnConversationEnd. The static current_dialogue_trigger names the trigger whose
 * talk is running and must be null again once the talk has ended or failed to start.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Dialogue;
using Tavorine.Contents;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

/// <summary>Conversation zones and calls: who fires them, the delayed start's blocker, once or again, cameras, the review.</summary>
public sealed class TriggerTests : StoryTest
{
    /// <summary>
    /// The object's name matters: the test of a talk that cannot start looks for "Talk Zone" in the
    /// logged error. Without an actor the trigger suits barks, which here need just a text.
    /// </summary>
    private DialogueTrigger Trigger(string conversation = "Talk", bool withActor = true)
    {
        var o = new SceneObject("Talk Zone");
        var t = o.AddComponent<DialogueTrigger>();
        t.conversation = conversation;
        if (withActor) t.optional_actor_ref = Villager.Transform;
        return t;
    }

    /// <summary>
    /// Calls the handler directly, so no physics step is needed and the contents need not touch the
    /// zone. The content must have a BoxCollider.
    /// </summary>
    private static void Enter(DialogueTrigger t, Contenido c) =>
        t.OnTriggerEnter(new TriggerContact(c.GetComponent<BoxCollider>()!, c.SceneObject));

    private static void Leave(DialogueTrigger t, Contenido c) =>
        t.OnTriggerExit(new TriggerContact(c.GetComponent<BoxCollider>()!, c.SceneObject));

    /// <summary>
    /// "none" as custom_id stands for the tag "char", not for a content tagged "none", which the
    /// second row shows by not firing.
    /// </summary>
    [Theory]
    [InlineData("none", "char", true)]
    [InlineData("none", "none", false)]
    [InlineData("food", "food", true)]
    [InlineData("food", "char", false)]
    public void The_zone_fires_for_the_tag_it_names_and_none_means_the_hero(string customId, string enteringTag, bool fires)
    {
        Build("H.V");
        var t = Trigger();
        t.custom_id = customId;
        Hero.contenido_tag = enteringTag;
        Enter(t, Hero);
        Assert.Equal(fires, System.Conversations.IsActive);
    }

    [Fact]
    public void Listed_tags_count_in_and_out_and_an_unlisted_one_fires_again_while_all_are_inside()
    {
        Build("H.V");
        var t = Trigger(withActor: false);
        t.current_dialogue_type = DialogueTrigger.dialogue_type.bark;
        t.bark_string = "All here.";
        t.multiple_tag = t.SceneObject.AddComponent<MultipleTagTriggerCheck>();
        t.multiple_tag.tags = new[] { "food", "sword" };
        int fired = 0;
        t.OnTrigger.AddListener(() => fired++);
        Hero.contenido_tag = "food";
        Villager.contenido_tag = "sword";
        // food makes the count 1 of 2, so nothing fires yet; sword makes it 2 of 2 and the trigger
        // fires.
        Enter(t, Hero);
        Assert.Equal((1, 0), (t.tags_on_trigger, fired));
        Enter(t, Villager);
        Assert.Equal((2, 1), (t.tags_on_trigger, fired));
        // The villager entered as sword and never left, so the count stays at 2. Her entry under
        // an unlisted tag adds nothing to it but fires again, because the count is still full.
        Villager.contenido_tag = "enemy";
        Enter(t, Villager);
        Assert.Equal((2, 2), (t.tags_on_trigger, fired));
        Leave(t, Hero);
        Assert.Equal((1, 2), (t.tags_on_trigger, fired));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_delayed_start_blocks_moves_until_it_runs_also_when_the_area_test_stops_it(bool speakerAway)
    {
        Build("H.V");
        var t = Trigger();
        var onArea = t.SceneObject.AddComponent<ActorOnArea>();
        onArea.contenido = Villager;
        // In the "away" case the villager stands in the Meadow while the test asks for Dunes, so
        // the talk is stopped when the wait ends. The blocker must be returned on that path too,
        // or the hero could not move again.
        onArea.area = speakerAway ? new SceneObject("Dunes").AddComponent<Area>() : G.Area;
        t.ExecuteDelayed(2f);
        t.ExecuteDelayed(2f); // a second call before the start takes no second blocker
        Assert.Equal(1, G.Line.movement_block_count);
        // 1.9 s lies inside the two seconds and the further 0.2 s passes them.
        Seconds(1.9f);
        Assert.True(G.Line.MovementBlocked());
        Seconds(0.2f);
        Assert.Equal(0, G.Line.movement_block_count);
        Assert.Equal(!speakerAway, System.Conversations.IsActive);
    }

    [Theory]
    [InlineData("Talk", false, 0)] // she is asked during the wait and still talks: no second start over it
    [InlineData("Talk", true, 0)] // asked and done within the wait: the press that ended it does not bring it back
    [InlineData("Ask", true, 1)] // another talk came and went: her call-out still comes
    public void A_delayed_call_out_the_player_answered_during_the_wait_does_not_start_again(string asked, bool ended, int callOuts)
    {
        Build("H.V");
        var t = Trigger();
        t.ExecuteDelayed(0.5f);
        Seconds(0.1f);
        Assert.True(System.Conversations.Start(asked, Hero.Transform, Villager.Transform));
        if (ended) System.Conversations.Stop();
        // Read after the player's own start, so what is added from here on can come only from the
        // delayed call. 0.1 s plus 0.6 s goes past the 0.5 s wait.
        int starts = System.Conversations.StartCount;
        Seconds(0.6f);

        Assert.Equal(starts + callOuts, System.Conversations.StartCount);
        // The trigger has to notice the answered call by itself: a start that was tried and turned
        // down would leave one of these warnings.
        Assert.DoesNotContain(LogSink.Messages(LogLevel.Warning), m => m.Contains("cannot start") || m.Contains("nothing to say"));
        Assert.Equal(0, G.Line.movement_block_count);
    }

    [Fact]
    public void A_delayed_start_cut_off_by_its_zone_switching_off_gives_the_blocker_back()
    {
        Build("H.V");
        var t = Trigger();
        t.ExecuteDelayed(2f);
        t.SceneObject.SetActive(false);
        Assert.Equal(0, G.Line.movement_block_count);
        // Runs past the moment the start was due, which would show a blocker being returned a
        // second time or the wait still going on.
        Seconds(2.5f);
        Assert.Equal(0, G.Line.movement_block_count);
    }

    [Theory]
    [InlineData("speaker away")]
    [InlineData("hero away")]
    public void With_the_speaker_or_the_hero_in_another_area_nothing_happens(string away)
    {
        Build("H.V");
        var dunes = new SceneObject("Dunes").AddComponent<Area>();
        var t = Trigger();
        var onArea = t.SceneObject.AddComponent<ActorOnArea>();
        onArea.contenido = Villager;
        // The two cases fail different checks: in one the villager is not in the area named by
        // ActorOnArea, in the other she is, but the hero's active area is Dunes.
        onArea.area = away == "speaker away" ? dunes : G.Area;
        if (away == "hero away") Area.active_area = dunes;
        int fired = 0;
        t.OnTrigger.AddListener(() => fired++);
        t.Execute();
        Assert.Equal(0, fired);
        Assert.False(System.Conversations.IsActive);
    }

    [Theory]
    [InlineData("plain", false)]
    [InlineData("repeat", true)]
    [InlineData("content", true)]
    public void After_its_talk_a_plain_trigger_is_off_one_that_repeats_or_is_part_of_a_content_stays(string kind, bool staysOn)
    {
        Build("H.V");
        // For "content" the trigger sits on the villager's own object, so switching it off after
        // the talk would take her out of the scene.
        var t = kind == "content" ? Villager.SceneObject.AddComponent<DialogueTrigger>() : Trigger();
        t.conversation = "Talk";
        t.optional_actor_ref = Villager.Transform;
        t.repeat_forever = kind == "repeat";
        int ended = 0;
        t.OnConversationEnd.AddListener(() => ended++);
        t.Execute();
        Assert.Same(t, DialogueTrigger.current_dialogue_trigger);
        System.Conversations.Stop();
        Assert.Equal(1, ended);
        Assert.Null(DialogueTrigger.current_dialogue_trigger);
        Assert.Equal(staysOn, t.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_custom_camera_already_on_stays_on_and_one_the_talk_switched_on_goes_off(bool onBefore, bool onAfter)
    {
        Build("H.V");
        var cam = new SceneObject("Close Camera");
        cam.SetActive(onBefore);
        var t = Trigger();
        t.custom_camera = cam;
        // During the talk the default camera gives way to the custom one in both cases; what
        // differs is whether the custom camera goes off afterwards, which depends on its state
        // before the talk.
        var defaultCam = G.Camera.default_cam!.SceneObject;
        t.Execute();
        Assert.True(cam.ActiveSelf);
        Assert.False(defaultCam.ActiveSelf);
        System.Conversations.Stop();
        Assert.Equal(onAfter, cam.ActiveSelf);
        Assert.True(defaultCam.ActiveSelf);
    }

    [Fact]
    public void A_talk_that_cannot_start_puts_the_cameras_back_and_leaves_nothing_for_the_next_talk()
    {
        Build("H.V");
        var cam = new SceneObject("Close Camera");
        cam.SetActive(false);
        var hooks = new SceneObject("Hooks").AddComponent<ConversationCutscene>();
        int hookEnds = 0;
        hooks.OnEnd.AddListener(() => hookEnds++);
        // No conversation in the story has this title, so the start fails after the cameras and
        // the cutscene have been prepared, and those steps have to be undone.
        var t = Trigger("Talk To Nobody");
        t.custom_camera = cam;
        t.cutscene = hooks;
        int ended = 0;
        t.OnConversationEnd.AddListener(() => ended++);
        t.ExecuteDelayed(0.1f);
        Seconds(0.2f);

        Assert.False(System.Conversations.IsActive);
        Assert.False(cam.ActiveSelf);
        Assert.True(G.Camera.default_cam!.SceneObject.ActiveSelf);
        Assert.Null(DialogueTrigger.current_dialogue_trigger);
        Assert.Null(DialogueMainHandler.current_cutscene);
        Assert.False(G.Line.isBusy());
        Assert.Contains(LogSink.Messages(LogLevel.Error), m => m.Contains("Talk Zone") && m.Contains("Talk To Nobody"));

        // A second, working talk starts and ends. Had the failed trigger left its listeners or its
        // cutscene behind, ended or hookEnds would now be 1. Its zone also stays on, unlike that
        // of a plain trigger after a finished talk.
        var other = Trigger();
        other.Execute();
        System.Conversations.Stop();
        Assert.Equal((0, 0), (ended, hookEnds));
        Assert.True(t.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_trigger_after_the_next_move_fires_at_that_move_s_end_once()
    {
        // Two free cells, so the hero can move twice: the first move fires the trigger and the
        // second shows that it does not fire again.
        Build("H..V");
        var t = Trigger(withActor: false);
        t.current_dialogue_type = DialogueTrigger.dialogue_type.bark;
        t.bark_string = "Moved!";
        int fired = 0;
        t.OnTrigger.AddListener(() => fired++);
        t.ExecuteAfterNextMove();
        Assert.Equal(0, fired);
        G.Line.MoveInit(Hero.mySlot, Vector3.UnitX, true);
        Seconds(1f);
        Assert.Equal(1, fired);
        G.Line.MoveInit(Hero.mySlot, Vector3.UnitX, true);
        Seconds(1f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_store_review_is_asked_once_per_installation()
    {
        Build("H.V");
        // A folder with a unique name starts without stored preferences, so the first request
        // counts as the first on this installation and real preferences are not touched.
        var folder = Path.Combine(Path.GetTempPath(), "tavorine-prefs-" + Guid.NewGuid().ToString("N"));
        LocalPrefs.Folder = folder;
        try
        {
            var t = Trigger();
            t.RequestMobileAppReview();
            Frames(3);
            t.RequestMobileAppReview();
            Frames(3);
            Assert.Single(G.Master.reviewManager.Requests, r => r == GameMasterManager.ReviewManager.RequestEntry);
            // The stored flag is what turns the second request away, and the file on disk is what
            // carries it over to a later run of the game.
            Assert.Equal(1, LocalPrefs.GetInt(DialogueTrigger.ReviewKey));
            Assert.True(File.Exists(Path.Combine(folder, LocalPrefs.FileName)));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
