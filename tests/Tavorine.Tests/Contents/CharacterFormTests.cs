/*
 * Checks how the hero changes between her forms and what follows each change: the renderer she is
 * drawn through, the dialogue speaker, the story variable and the animator that her walk drives.
 * HeroForms sets the forms up on the hero of a one-row room and hands out the toggle, the
 * renderers and the animators. The switches are reached in three ways: directly, through the event
 * raised when saved data is loaded, and through a level script's component.
 */
using Engine.Core;
using Engine.Dialogue;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class CharacterFormTests : MoveTest
{
    /// <summary>
    /// Being shown and being driven are separate. After SetViz and SetBaby the baby is shown, yet
    /// the name, the variable and the walk's animator stay those of Viz; after SetMom and
    /// SetSleeping2 the walk keeps the animator of "mom".
    /// </summary>
    public static TheoryData<string[], string, string, bool, string?> Switches => new()
    {
        // the switches in order; then the form shown, the actor's name, "is_yorna", the form whose animator the walk drives (null: none handed)
        { new[] { "SetViz" }, "viz", "Viz", false, "viz" },
        { new[] { "SetViz", "SetYorna" }, "yorna", "Yorna", true, "yorna" },
        { new[] { "SetViz", "SetBaby" }, "baby", "Viz", false, "viz" },
        { new[] { "SetYornaHatOK" }, "hat_ok", "Yorna", true, "hat_ok" },
        { new[] { "SetViz", "SetYornaHatNOOK" }, "hat_nook", "Yorna", true, "hat_nook" },
        { new[] { "SetMom" }, "mom", "Yorna", true, "mom" },
        { new[] { "SetSleeping" }, "bed", "Yorna", true, null },
        { new[] { "SetMom", "SetSleeping2" }, "bed2", "Yorna", true, "mom" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_shows_one_form_draws_through_it_and_switches_the_dialogue_side_and_walk_as_its_row_says(
        string[] calls, string shown, string actor, bool isYorna, string? driven)
    {
        var g = Room("H..");
        var forms = new HeroForms(g.Hero!);
        var speaker = g.Hero!.GetComponent<DialogueSpeaker>()!;
        speaker.actor_name = "Yorna";
        // Kept for the row that hands over no animator: the walk must still have this same
        // instance afterwards.
        var before = forms.Walk.myAnimator;
        foreach (var call in calls)
        {
            // The switches are looked up by name, so the strings in the table must match public
            // methods of ToggleChar that take no arguments. A rename shows up only when the test
            // runs.
            typeof(ToggleChar).GetMethod(call)!.Invoke(forms.Toggle, null);
            Assert.Single(forms.Shown);
        }
        Assert.Equal(shown, Assert.Single(forms.Shown));
        Assert.Same(forms.Renderers[shown], g.Hero.rendererContenido);
        Assert.Equal(actor, speaker.actor_name);
        Assert.Equal(isYorna, StoryVariables.GetBool(StoryVariables.IsYorna));
        Assert.Equal(isYorna, DialogueMainHandler.main_char_is_yorna);
        if (actor == "Viz") Assert.Equal(forms.Toggle.viz_line, speaker.subtitle_color);
        // Both colour checks can apply to one row, so a row that calls a SetYorna switch and still
        // ends with the name "Viz" would be asked for two colours.
        if (calls.Any(c => c.StartsWith("SetYorna", StringComparison.Ordinal))) Assert.Equal(forms.Toggle.yorna_line, speaker.subtitle_color);
        Assert.Same(driven == null ? before : forms.Animators[driven], forms.Walk.myAnimator);
        if (driven != null) Assert.Equal(ActorAnimation.IdleState, forms.Animators[driven].CurrentStateName);
    }

    [Fact]
    public void Back_to_herself_her_sprite_is_her_default_again()
    {
        var g = Room("H..");
        var forms = new HeroForms(g.Hero!);
        // Puts a foreign sprite on her renderer, so that "hero" at the end can come only from the
        // switches.
        forms.Renderers["yorna"].Sprite = Engine.Rendering.SpriteRegistry.Get("crate");
        forms.Toggle.SetViz();
        forms.Toggle.SetYorna();
        Assert.Equal("hero", forms.Renderers["yorna"].Sprite!.Name);
    }

    [Fact]
    public void As_a_baby_after_Viz_the_walk_still_drives_the_hidden_animator_of_Viz()
    {
        var g = Room("H..");
        var forms = new HeroForms(g.Hero!);
        Frame();
        forms.Toggle.SetViz();
        forms.Toggle.SetBaby();
        var states = new List<string>();
        // Listening starts after both switches, so the states they enter themselves are not
        // mistaken for the walk's.
        forms.Animators["viz"].StateEntered += (_, s) => states.Add(s);
        Move(g, 0, 0, MathX.Right);
        Assert.Contains(YornaAnim.WalkA, states);
        Assert.False(forms.Renderers["viz"].SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, "yorna")]
    [InlineData(false, "viz")]
    public void When_the_saved_data_is_applied_she_turns_into_Viz_only_when_is_yorna_reads_false(bool isYorna, string shown)
    {
        var g = Room("H..");
        var forms = new HeroForms(g.Hero!);
        forms.Toggle.SetYorna();
        // Has to follow SetYorna, which sets the same variable to true and would overwrite the
        // false of the second row.
        StoryVariables.SetBool(StoryVariables.IsYorna, isYorna);
        GameMasterManager.RaiseSaveDataLoaded();
        Assert.Equal(shown, Assert.Single(forms.Shown));
    }

    [Fact]
    public void Level_scripts_switch_the_controlled_content_and_hiding_it_takes_it_out_of_play()
    {
        var g = Room("H..");
        var forms = new HeroForms(g.Hero!);
        // The script is given no reference to the hero or her toggle; it has to find the
        // controlled content itself.
        var exec = new SceneObject("script").AddComponent<ToggleCharExecution>();
        exec.ToViz();
        Assert.Equal("viz", Assert.Single(forms.Shown));
        exec.ToMom();
        Assert.Equal("mom", Assert.Single(forms.Shown));
        exec.HideMainChar();
        Assert.False(g.Hero!.SceneObject.ActiveSelf);
        // Switching the object off is not enough: the cell must forget her too, or it would still
        // count as taken.
        Assert.Null(g[0, 0].myContenido);
    }
}
