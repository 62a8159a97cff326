/*
 * Runs whole conversations and barks through the runner and checks what the dialogue handler does
 * with them: camera group, facing, talk animations and sounds, bubble, name plate, holds and the
 * grid's busy state. Most tests build the scene, start the "Talk" conversation and step through it
 * with Press, reading the state after each line. The handler's hero choice, running hooks and
 * trigger-end callback are static fields, so tests set them before the start. Holds are counted,
 * so the interface comes back only when the last one is released.
 */
using System.Numerics;
using Engine.Core;
using Engine.Dialogue;
using Tavorine.Presentation;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

/// <summary>
/// The "Talk" conversation has five lines: the villager, the hero, a line with no speaker, an actor
/// without an object, and a "None()" line. Five presses therefore end it, and the expected counts
/// below rest on that order.
/// </summary>
public sealed class DialogueBridgeTests : StoryTest
{
    private ConversationRunner Runner => System.Conversations;

    /// <summary>
    /// No conversant is passed, so the villager is found through the actor of her line. The
    /// assertion stops a test early if the conversation did not start.
    /// </summary>
    private void StartTalk() => Assert.True(Runner.Start("Talk", Hero.Transform, null));

    // the first press completes the typing, the second goes on
    private void Press()
    {
        var line = Runner.CurrentLine;
        Runner.Continue();
        if (line != null && Runner.CurrentLine == line) Runner.Continue();
    }

    [Theory]
    [InlineData(true, "Yorna")]
    [InlineData(false, "Viz")]
    public void The_start_registers_the_hero_under_her_actor_name_and_frames_only_her(bool yorna, string name)
    {
        Build();
        // The hero's name is chosen when the conversation starts, so the flag must be set before
        // that.
        DialogueMainHandler.main_char_is_yorna = yorna;
        var icon = new SceneObject("icon");
        Villager.important_icon = icon;
        // The villager herself is put in the camera group beforehand. The start must drop her, or
        // the group would hold more than the hero and the dialogue point.
        G.Camera.AddToGroupSimple(Villager.Transform);
        // A bark is left playing on purpose, so that the check after the start shows the
        // conversation cutting it off.
        System.Barks.BarkText("Before", Villager.Transform);
        Assert.True(BarkDisplay.IsPlaying);

        Runner.Start("Talk", Hero.Transform, Villager.Transform);

        Assert.Equal(name, Hero.SceneObject.GetComponent<DialogueSpeaker>()!.actor_name);
        Assert.Same(Hero.Transform, System.Actors.TryGet(name));
        Assert.False(BarkDisplay.IsPlaying);
        Assert.False(icon.ActiveSelf);
        Assert.Same(Villager.Transform, Handler.main_conversant);
        Assert.Equal(1, Handler.main_actor_id);
        // the opening line is the villager's: only her dialogue point joins the hero
        Assert.Equal(2, CameraGroup.Count);
        Assert.Equal(DialogueMainHandler.DialoguePointName, CameraGroup[1]!.Name);
        Assert.Same(Villager.Transform, CameraGroup[1]!.Parent);
    }

    [Fact]
    public void Each_line_frames_turns_and_sounds_its_speaker_and_the_bubble_follows()
    {
        Build();
        StartTalk();
        Assert.Same(Villager.Transform, Handler.new_target);
        Assert.Same(Villager.Transform, Bubble.current_target);
        Assert.False(FacesLeft(Hero)); // the hero at x 0 faces the villager at x 2
        Assert.True(FacesLeft(Villager));
        Assert.Equal(1, Talks(Villager));
        Assert.Equal("Hello there.", Bubble.text_bubble!.Text);

        Press(); // the hero's own line adds no camera point
        Assert.Same(Hero.Transform, Handler.new_target);
        Assert.Equal(2, CameraGroup.Count);
        Assert.Equal(1, Talks(Hero));

        Press(); // no speaker: nothing moves or sounds, and no target until the next line
        Assert.Null(Handler.new_target);
        Assert.Same(Hero.Transform, Bubble.current_target);
        Assert.Equal(1, Talks(Hero));

        Press(); // an actor with no object falls back to the conversation's actor
        Assert.Same(Hero.Transform, Handler.new_target);
        Assert.Equal(2, Talks(Hero));

        Press(); // "None()" lines are left alone by the bridge
        Assert.Same(Hero.Transform, Handler.new_target);
        Assert.Equal(1, Talks(Villager));
    }

    [Fact]
    public void During_a_screen_transition_a_line_moves_the_bubble_and_turns_but_adds_no_camera_point()
    {
        Build();
        var cover = G.Line.SceneObject.AddComponent<Transition>();
        // Set before the start, because the opening line is framed at once. The group then keeps
        // just the hero, while bubble and facing still follow the villager.
        cover.on_transition = true;
        StartTalk();
        Assert.Single(CameraGroup);
        Assert.Same(Villager.Transform, Bubble.current_target);
        Assert.True(FacesLeft(Villager));
    }

    [Fact]
    public void Speakers_at_the_same_x_keep_their_facing()
    {
        Build();
        // Both stand at x 0 and differ only in y, so there is no left or right to turn to. The
        // flips give each the opposite of the facing the talk gives them in the usual setup, so an
        // unwanted turn would show.
        Villager.Transform.Position = new Vector3(0, 3, 0);
        Villager.Flip(false);
        Hero.Flip(true);
        StartTalk();
        Assert.True(FacesLeft(Hero));
        Assert.False(FacesLeft(Villager));
    }

    [Fact]
    public void A_hold_silences_the_lines_and_its_release_refreshes_the_speaker()
    {
        Build();
        Handler.conversation_sfx = new SceneObject("talk sfx").AddComponent<Engine.Audio.SoundEmitter>();
        Handler.conversation_sfx.Event = new Engine.Audio.SoundEventRef("event:/SFX/talk");
        // The hold is taken before the start, so the opening line arrives with the interface
        // hidden and makes neither animation nor sound.
        Handler.HideAll();
        StartTalk();
        Assert.Equal(0, Talks(Villager));
        Assert.Equal(0, TalkSounds());
        Assert.Equal(0f, Handler.whole_canvas!.Alpha);
        // Emptying the group first means that the villager's point found afterwards can only come
        // from the release, which repeats the framing, talk animation and sound for the line still
        // open.
        G.Camera.ClearGroup(false);
        Handler.ShowAll(true);
        Assert.Equal(1, Talks(Villager));
        Assert.Equal(1, TalkSounds());
        Assert.Equal(1f, Handler.whole_canvas.Alpha);
        Assert.Contains(CameraGroup, t => t!.Parent == Villager.Transform);
    }

    [Fact]
    public void Two_holds_and_one_conversation_end_keep_the_interface_hidden_until_the_second_release()
    {
        Build();
        Handler.HideAll();
        Handler.HideAll();
        StartTalk();
        for (int i = 0; i < 5; i++) Press();
        Assert.False(Runner.IsActive);
        // Two holds were taken and the end of the conversation gave one back. The canvas stays at
        // alpha 0 until the next ShowAll brings the count to 0.
        Assert.Equal(1, Handler.stand_by_count);
        Assert.Equal(0f, Handler.whole_canvas!.Alpha);
        Handler.ShowAll(false);
        Assert.Equal(1f, Handler.whole_canvas.Alpha);
        // These releases have no hold to match. Both counts must stop at 0, because a negative one
        // would swallow the next real hold.
        Handler.ShowAll(false);
        Handler.ShowContinue();
        Assert.Equal(0, Handler.stand_by_count);
        Assert.Equal(0, Handler.hide_continue_count);
        Assert.True(Handler.continue_button!.ActiveSelf);
    }

    [Fact]
    public void The_end_clears_the_conversation_runs_its_hooks_and_no_talk_is_played()
    {
        Build();
        var hooks = new Hooks();
        DialogueMainHandler.current_cutscene = hooks;
        int triggerEnds = 0;
        DialogueMainHandler.current_dialogue_trigger_end = () => triggerEnds++;
        var evt = Villager.SceneObject.AddComponent<DialogueEvent>();
        // The event listens on the villager's object, not on the conversation, and runs once after
        // the talk when its Lua condition holds.
        evt.eventCondition = "Var.ended_well";
        int ran = 0;
        evt.OnExecution.AddListener(() => ran++);

        StartTalk();
        for (int i = 0; i < 5; i++) Press();

        Assert.False(Runner.IsActive);
        Assert.Equal(new[] { "start", "line 1", "end 1", "line 2", "end 2", "line 3", "end 3", "line 4", "end 4", "end 5", "end" }, hooks.Calls);
        Assert.Null(DialogueMainHandler.current_cutscene);
        Assert.Equal(1, triggerEnds);
        Assert.Null(DialogueMainHandler.current_dialogue_trigger_end);
        Assert.Null(Handler.main_actor);
        Assert.Null(Handler.new_target);
        Assert.Single(CameraGroup);
        Assert.Equal(1, Talks(Villager));
        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_dialogue_event_whose_condition_fails_does_nothing()
    {
        Build();
        var evt = Villager.SceneObject.AddComponent<DialogueEvent>();
        // This is the opposite of the condition in the test above, on the same variable and the
        // same talk, so the condition alone keeps the event from running.
        evt.eventCondition = "Var.ended_well == false";
        int ran = 0;
        evt.OnExecution.AddListener(() => ran++);
        StartTalk();
        for (int i = 0; i < 5; i++) Press();
        Assert.Equal(0, ran);
    }

    [Fact]
    public void A_conversation_cut_off_by_the_manager_going_ends_and_frees_the_grid()
    {
        Build();
        StartTalk();
        Engine.Core.SceneObject.Destroy(Handler.SceneObject);
        // The destruction needs a frame to go through. Without the clean-up it sets off, the
        // runner would stay active and the grid busy with nobody left to end the talk.
        Frame();
        Assert.False(Runner.IsActive);
        Assert.False(G.Line.isBusy());
        Assert.Null(DialogueMainHandler.instance);
    }

    [Fact]
    public void The_name_plate_shows_for_speakers_that_carry_it()
    {
        Build();
        // The villager gets the component and the hero does not, so the plate shows on the first
        // line and goes away on the hero's.
        Villager.SceneObject.AddComponent<ShowActorName>();
        StartTalk();
        Assert.True(Handler.actor_name_object!.ActiveSelf);
        Assert.Equal("Old Mira", Handler.actor_name_object.GetComponent<Engine.UI.UIText>()!.Text);
        Press();
        Assert.False(Handler.actor_name_object.ActiveSelf);
    }

    [Fact]
    public void The_grid_is_busy_while_a_conversation_runs_and_free_after()
    {
        Build();
        StartTalk();
        Assert.True(G.Line.isBusy());
        for (int i = 0; i < 5; i++) Press();
        Assert.False(G.Line.isBusy());
    }

    [Fact]
    public void Bark_text_takes_the_speaker_s_subtitle_colour_or_black_and_each_line_sounds()
    {
        Build();
        Handler.bark_sfx = new SceneObject("bark sfx").AddComponent<Engine.Audio.SoundEmitter>();
        Handler.bark_sfx.Event = new Engine.Audio.SoundEventRef("event:/SFX/bark");
        var speaker = Villager.SceneObject.GetComponent<DialogueSpeaker>()!;
        speaker.set_subtitle_color = true;
        speaker.subtitle_color = new Color(0.2f, 0.4f, 0.6f, 1f);
        // White is neither of the expected colours, so each check proves that the bark itself set
        // the colour. Black for the second bark also shows that the villager's colour does not
        // linger.
        Handler.bark_text!.Color = Color.White;
        System.Barks.BarkText("Hi", Villager.Transform);
        Assert.Equal(speaker.subtitle_color, Handler.bark_text.Color);
        System.Barks.BarkText("Hi", Hero.Transform); // the hero has no actor component of her own here
        Assert.Equal(Color.Black, Handler.bark_text.Color);
        Assert.Equal(2, Engine.Audio.SoundSystem.Current.Recording.Entries.Count(e => e.Path == "event:/SFX/bark"));
    }

    [Fact]
    public void A_sequential_bark_handler_starts_from_its_first_line_at_every_call()
    {
        Build();
        var handler = Villager.SceneObject.AddComponent<DialogueHandler>();
        handler.conversation = "Bed";
        handler.interaction_type = DialogueHandler.interaction.bark;
        handler.bark_order = BarkOrder.Sequential;
        handler.Execute();
        Assert.Equal("One.", BarkDisplay.Text);
        Assert.Same(Villager.Transform, Follow.overwrite_actor_transform);
        // Sequential order does not carry over between calls: a handler that kept its place would
        // show the second line here.
        handler.Execute();
        Assert.Equal("One.", BarkDisplay.Text);
        Assert.False(Runner.IsActive);
    }

    [Fact]
    public void A_conversation_handler_starts_with_the_hero_as_actor_and_a_spoken_bubble()
    {
        Build();
        // The bubble is first put in its reading form, so the typewriter and arrow checked below
        // must have been brought back by the handler.
        Handler.IsReadBubble();
        var handler = Villager.SceneObject.AddComponent<DialogueHandler>();
        handler.conversation = "Talk";
        handler.Execute();
        Assert.True(Runner.IsActive);
        Assert.Same(Hero.Transform, Runner.CurrentActor);
        Assert.Same(Villager.Transform, Runner.CurrentConversant);
        Assert.True(Handler.use_typewriter);
        Assert.True(Handler.conversation_arrow_obj!.ActiveSelf);
        // With an empty name the handler still counts the call, hence 2 after one real
        // conversation.
        handler.SetConversation("");
        handler.Execute();
        Assert.Equal(2, handler.executed_count);
    }

    [Fact]
    public void A_wait_animation_takes_and_gives_back_one_hold()
    {
        Build();
        var wait = new SceneObject("anim").AddComponent<WaitAnimation>();
        wait._Start();
        Assert.Equal(1, Handler.stand_by_count);
        wait._End();
        Assert.Equal(0, Handler.stand_by_count);
        // By default the animation takes a full hold; with the flag off it hides just the continue
        // button. The flag changes between two finished pairs, so each _End undoes what its own
        // _Start did.
        wait.hide_conversation = false;
        wait._Start();
        Assert.False(Handler.continue_button!.ActiveSelf);
        wait._End();
        Assert.True(Handler.continue_button.ActiveSelf);
    }

    /// <summary>
    /// Counts the plays recorded so far at this path, so it can serve as a check only where the
    /// test has given the handler that sound.
    /// </summary>
    private static int TalkSounds() =>
        Engine.Audio.SoundSystem.Current.Recording.Entries.Count(e => e.Path == "event:/SFX/talk");

    /// <summary>
    /// Writes each callback with its entry number into one list, so a test can check the order
    /// across lines as well as the calls.
    /// </summary>
    private sealed class Hooks : IConversationHooks
    {
        public readonly List<string> Calls = new();
        public void _OnConversationStart(Transform? actor) => Calls.Add("start");
        public void _OnConversationLine(LineInfo line) => Calls.Add($"line {line.EntryId}");
        public void _OnConversationLineEnd(LineInfo line) => Calls.Add($"end {line.EntryId}");
        public void _OnConversationEnd(Transform? actor) => Calls.Add("end");
    }

    [Fact]
    public void A_content_that_can_bark_is_named_after_its_actor_and_barks_through_the_following_display()
    {
        Build();
        var stump = new SceneObject("Stump");
        // The object is switched on only when the actor name and its own bark display are set.
        // Waking it then gives it the tag and name and replaces that display with the shared one.
        stump.SetActive(false);
        var speaker = stump.AddComponent<DialogueSpeaker>();
        speaker.actor_name = "Old Oak";
        speaker.bark_ui = new SceneObject("Own bark").AddComponent<BarkUI>();
        stump.AddComponent<Tavorine.Contents.EnableBark>();
        stump.SetActive(true);

        Assert.Equal("NPC", stump.Tag);
        Assert.Equal("Old Oak", stump.Name);
        Assert.Same(BarkDisplay, speaker.bark_ui);
    }
}
