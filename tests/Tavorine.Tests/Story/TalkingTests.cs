/*
 * Plays whole talks through the interact key. Room adds input, an InteractionManager and the
 * villager's DialogueHandler to the scene from Build; Check then picks the target in reach, and
 * Tap presses the key that starts the talk, moves it on or takes a choice.
 */
using Engine.Core;
using Engine.Input;
using Tavorine.Contents;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Input;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

/// <summary>The hero talks with the villager beside her through the interact button alone.</summary>
public sealed class TalkingTests : StoryTest
{
    private InteractionManager _manager = null!;

    private void Room(string row = "HV")
    {
        Build(row);
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        _manager = Handler.SceneObject.AddComponent<InteractionManager>();
        var talk = Villager.SceneObject.AddComponent<DialogueHandler>();
        talk.conversation = "Talk";
        Villager.SceneObject.AddComponent<ContenidoInteraction>();
        // Comes after the villager has her ContenidoInteraction, since Check can only offer a
        // target that already exists.
        _manager.Check();
        Frames(2);
    }

    private void Tap(int after = 2)
    {
        Script.Press(Key.E);
        Frames(2 + after);
    }

    [Fact]
    public void A_release_beside_her_starts_the_talk_presses_go_on_and_the_last_release_does_not_start_again()
    {
        Room();
        Assert.NotNull(_manager.interaction);
        Tap();
        Assert.True(System.Conversations.IsActive);
        Assert.Equal("Hello there.", Bubble.text_bubble!.Text);

        // Talk has five lines. With one tap to finish the typing and one to go on, ten would do,
        // so twelve bounds the loop even if the talk failed to end.
        for (int i = 0; i < 12 && System.Conversations.IsActive; i++) Tap();
        Assert.False(System.Conversations.IsActive);
        Assert.True(System.Vars.GetBool("ended_well"));
        Frames(40);
        Assert.False(System.Conversations.IsActive);

        Frames(30); // the interaction's own pause has run out
        Tap();
        Assert.True(System.Conversations.IsActive);
    }

    [Fact]
    public void Down_moves_the_choice_and_the_interact_button_takes_it()
    {
        Room();
        // Replaces the "Talk" set by Room; the handler reads the title when the talk starts.
        Villager.SceneObject.GetComponent<DialogueHandler>()!.conversation = "Ask";
        Tap();
        Tap(); // the question typed out at once
        Tap();
        Assert.Equal(new[] { "> Tea", "  Cake" }, Panel.response_texts.Take(2).Select(t => t.Text));
        Assert.True(Panel.response_menu == null || Panel.response_menu.ActiveSelf);
        Script.Press(Key.DownArrow);
        Frames(3);
        Assert.Equal("> Cake", Panel.response_texts[1].Text);
        // With two responses the marker wraps: Cake, then Tea on this press, then Cake again on
        // the next.
        Script.Press(Key.DownArrow);
        Frames(3);
        Script.Press(Key.DownArrow); // round again to the second
        Frames(3);
        Tap();
        Assert.Equal("cake", System.Vars.GetString("picked"));
        Assert.False(System.Conversations.IsActive);
        Assert.False(G.Line.isBusy());
    }

    [Fact]
    public void Nobody_beside_her_means_no_target_and_a_same_cell_only_target_beside_her_is_never_offered()
    {
        Room("H.V");
        Assert.Null(_manager.interaction);
        Tap();
        Assert.False(System.Conversations.IsActive);

        // Her Transform alone is moved, with no PlaceHere call, and that is enough for Check to
        // find her once same_tile is off.
        Villager.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        var si = Villager.SceneObject.GetComponent<ContenidoInteraction>()!;
        si.same_tile = true;
        _manager.Check();
        Assert.Null(_manager.interaction);
        si.same_tile = false;
        _manager.Check();
        Assert.Same(si, _manager.interaction);
    }
}
