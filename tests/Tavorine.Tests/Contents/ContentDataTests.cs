/*
 * Checks the data components that sit on a grid content: interaction, combination, compound, rail,
 * loop block and start position. A test draws a small room as text, attaches a component to the
 * content at column 1 or reads one already there, and then calls it directly or pushes contents
 * with the inherited Move. Moments of registration differ, and the tests depend on that:
 * interaction data can be read at once, while combination and compound data need a Frame() first.
 * Components whose fields must be set before they start are added while their object is inactive.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;
using Option = Tavorine.Contents.ContenidoInteraction.bump_interaction_option;

namespace Tavorine.Tests.Contents;

public class ContentDataTests : MoveTest
{
    /// <summary>
    /// Sets the current and the initial option to the same value, because switching interaction on
    /// again brings back the option given here, not the one in force when it was switched off. The
    /// content must stand at (1, 0), so callers build a room such as "HB". Leaving a tag argument
    /// null leaves its list untouched.
    /// </summary>
    private static ContenidoInteraction Interaction(TestGrid g, Option option, string[]? tags = null, string[]? specificTags = null)
    {
        var box = g.Content(1, 0);
        var i = box.SceneObject.AddComponent<ContenidoInteraction>();
        i.current_bump_interaction_option = option;
        i.intial_bump_value = option;
        if (tags != null) i.interaction_tags.AddRange(tags);
        if (specificTags != null)
        {
            // The entry goes in at index 0 of specific_interactions, which is where the option
            // test looks for the event that should run.
            var s = new ContenidoInteraction.interaction_specific();
            s.interaction_tags.AddRange(specificTags);
            i.specific_interactions.Add(s);
        }
        return i;
    }

    /// <summary>
    /// The rows are chosen where options are easy to confuse. With nothing, even a specific entry
    /// that lists "char" does not trigger. With only_player, "rock" fails by itself but passes
    /// through a specific entry, and then that entry's event runs. With the list holding just
    /// "rock", player_and_tags still accepts "char", while only_tags refuses it.
    /// </summary>
    public static TheoryData<Option, string[]?, string[]?, string, bool, bool> Checks => new()
    {
        // option, listed tags, tags of a specific entry, tag running in, triggers, with the specific entry's list
        { Option.nothing, null, new[] { "char" }, "char", false, false },
        { Option.anything, null, null, "rock", true, false },
        { Option.only_player, null, null, "char", true, false },
        { Option.only_player, null, null, "rock", false, false },
        { Option.only_player, null, new[] { "rock" }, "rock", true, true },
        { Option.player_and_tags, new[] { "rock" }, null, "rock", true, false },
        { Option.player_and_tags, new[] { "rock" }, null, "char", true, false },
        { Option.player_and_tags, new[] { "rock" }, null, "food", false, false },
        { Option.only_tags, new[] { "rock" }, null, "char", false, false },
        { Option.only_tags, new[] { "rock" }, null, "rock", true, false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void What_runs_into_a_content_triggers_its_interaction_by_option_with_specific_entries_first(
        Option option, string[]? tags, string[]? specific, string tag, bool triggers, bool usesSpecific)
    {
        var g = TestGrid.Build("HB");
        var i = Interaction(g, option, tags, specific);
        // No frame has run yet, so this also pins that the content knows its interaction data as
        // soon as the component is added.
        Assert.Same(i, g.Content(1, 0).interaction_data);
        Assert.Equal(triggers, i.CheckInteraction(tag));
        // The event is compared after CheckInteraction has made its choice, and just for rows that
        // trigger. Reading specific_interactions[0] is possible because rows with usesSpecific set
        // also pass specific tags.
        if (triggers) Assert.Same(usesSpecific ? i.specific_interactions[0].OnInteraction : i.OnInteraction, i.event_to_execute);
        Assert.Equal(Contenido.Layer, i.SceneObject.Layer); // stays on the content layer
    }

    [Fact]
    public void Switching_interaction_off_and_on_restores_the_option_it_was_created_with()
    {
        var g = TestGrid.Build("HB");
        var i = Interaction(g, Option.only_tags);
        // Moves the current option away from the initial one, so that bringing back the latest
        // option (anything) can be told from bringing back the first (only_tags).
        i.current_bump_interaction_option = Option.anything;
        i.CanInteractUpdate(false);
        Assert.Equal(Option.nothing, i.current_bump_interaction_option);
        Assert.False(i.can_interact_with_x);
        i.CanInteractUpdate(true);
        Assert.Equal(Option.only_tags, i.current_bump_interaction_option);
        Assert.True(i.can_interact_with_x);
    }

    [Fact]
    public void An_interaction_runs_once_per_half_second_of_counted_time_and_time_stands_while_the_grid_is_held()
    {
        var g = TestGrid.Build("HB");
        var i = Interaction(g, Option.anything);
        // Shares the object with the interaction, so one accepted Interact must show up both in
        // the listener's count and in executed_count.
        var dialogue = i.SceneObject.AddComponent<DialogueHandler>();
        int ran = 0;
        i.OnInteraction.AddListener(() => ran++);

        // Both calls fall at the same moment, so the second lies within the half second and is
        // dropped.
        i.Interact();
        i.Interact();
        Assert.Equal(1, ran);
        Assert.Equal(1, dialogue.executed_count);

        // Holds the grid for 0.6 s, longer than the wait. If held time counted, the next Interact
        // would run and ran would be 2. After the blocker is gone, 0.55 s of counted time is just
        // enough for the second run.
        g.Line.AddMovementBlocker();
        Seconds(0.6f);
        i.Interact();
        Assert.Equal(1, ran);
        g.Line.RemoveMovementBlocker();
        Seconds(0.55f);
        i.Interact();
        Assert.Equal(2, ran);
    }

    [Fact]
    public void An_interaction_is_in_a_hidden_area_when_its_content_s_cell_is_not_in_the_active_one()
    {
        var g = TestGrid.Build("HB");
        var i = Interaction(g, Option.anything);
        Assert.False(i.OnHiddenArea());
        // The content has not moved. With no active area, its cell cannot belong to the active
        // one, and that alone turns the answer to true.
        Tavorine.Shell.Flow.Area.active_area = null;
        Assert.True(i.OnHiddenArea());
    }

    [Fact]
    public void Combination_data_registers_at_the_first_frame_and_its_side_and_tag_operations_set_its_fields()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        var combo = box.SceneObject.AddComponent<ContenidoCombination>();
        // Combination data is still missing right after the component is added, unlike interaction
        // data. Code that reads it in the same frame gets null.
        Assert.Null(box.combination_data);
        Frame();
        Assert.Same(combo, box.combination_data);
        Assert.Equal("none", combo.combination_tag);
        combo.IgnoreAll();
        Assert.False(combo.up || combo.down || combo.right || combo.left);
        combo.AllowAll();
        Assert.True(combo.up && combo.down && combo.right && combo.left);
        combo.UpdateTag("all");
        combo.UpdateKeep(true);
        Assert.Equal(("all", true), (combo.combination_tag, combo.keep_after));
    }

    /// <summary>
    /// The hero at column 0 pushes the key at column 1 toward the lock at column 2. ".HL" means
    /// they combined: the key is gone and the hero stands in its cell. "HKL" means the push was
    /// refused and nobody moved. In ".HK" the lock is the one that went, and the key stands in its
    /// cell. Either partner ignoring its sides is enough to refuse.
    /// </summary>
    public static TheoryData<string, string> SideAndTagChanges => new()
    {
        // what changes before the key is pushed into the lock; the row after the move
        { "nothing", ".HL" },
        { "lock ignores every side", "HKL" },
        { "key ignores every side", "HKL" },
        { "lock ignores every side, then allows all again", ".HL" },
        { "key tagged rock", "HKL" },
        { "key tagged rock, lock takes all", ".HK" },
    };

    [Theory]
    [MemberData(nameof(SideAndTagChanges))]
    public void Side_and_tag_operations_decide_whether_a_push_may_combine(string change, string after)
    {
        var g = Room("HKL");
        var (key, @lock) = (g.Content(1, 0).combination_data!, g.Content(2, 0).combination_data!);
        // The case text itself selects the setup by its beginning and end, so rewording a row can
        // silently drop a step. One row may match twice: "lock ignores every side, then allows all
        // again" runs IgnoreAll and then AllowAll, and that order matters. "nothing" matches none
        // of them.
        if (change.StartsWith("lock ignores")) @lock.IgnoreAll();
        if (change.EndsWith("allows all again")) @lock.AllowAll();
        if (change.StartsWith("key ignores")) key.IgnoreAll();
        if (change.StartsWith("key tagged rock")) g.Content(1, 0).contenido_tag = "rock";
        if (change.EndsWith("takes all")) @lock.UpdateTag("all");
        Move(g, 0, 0, MathX.Right);
        Assert.Equal(new[] { after }, Contents(g));
    }

    [Fact]
    public void A_combination_outside_a_move_plays_its_sound_runs_before_then_after_and_removes_the_content()
    {
        var g = TestGrid.Build("HB");
        var box = g.Content(1, 0);
        var combo = box.SceneObject.AddComponent<ContenidoCombination>();
        combo.on_combination_sfx = "event:/SFX/combination";
        var order = new List<string>();
        combo.BeforeCombination.AddListener(() => order.Add("before"));
        combo.AfterCombination.AddListener(() => order.Add("after"));
        // Lets the combination register with its content, which must happen before the content is
        // asked to combine.
        Frame();
        // Called straight on the content without a push. The checks follow with no frame between,
        // so the events, the sound, the switch-off and the emptying of the cell must be done when
        // the call returns.
        box.DiscreteCombination();
        Assert.Equal(new[] { "before", "after" }, order);
        Assert.Contains("event:/SFX/combination", OneShots());
        Assert.False(box.SceneObject.ActiveSelf);
        Assert.Null(g[1, 0].myContenido);
    }

    [Fact]
    public void Compound_data_registers_unless_told_to_stay_out()
    {
        var g = TestGrid.Build("HBB");
        var (a, b) = (g.Content(1, 0), g.Content(2, 0));
        var ca = a.SceneObject.AddComponent<ContenidoCompound>();
        var cb = b.SceneObject.AddComponent<ContenidoCompound>();
        // Must be set before the first frame, since registration happens there. The other box
        // keeps the default and shows the difference.
        cb.ignore_start = true;
        Frame();
        Assert.Same(ca, a.compound_data);
        Assert.Same(a, ca.myContenido);
        Assert.Null(b.compound_data);
    }

    [Fact]
    public void A_rail_takes_the_cells_under_the_children_of_its_marker_and_a_loop_block_answers_for_its_directions()
    {
        var g = TestGrid.Build("HR..");
        var marker = new SceneObject("rail");
        // The room has columns 0 to 3, so the child at 9 lies over no cell and must be left out
        // without an error. The children at 1 and 2 give the two expected cells in order.
        foreach (var x in new[] { 1, 2, 9 })
        {
            var p = new SceneObject("p" + x);
            p.Transform.SetParent(marker.Transform, keepWorld: false);
            p.Transform.Position = new Vector3(x, 0, 0);
        }
        var host = new SceneObject("cart");
        // Keeps the rail from starting before parent_check is set. The cells are expected directly
        // after activation, with no frame run.
        host.SetActive(false);
        var rail = host.AddComponent<ContenidoRail>();
        rail.parent_check = marker.Transform;
        host.SetActive(true);
        Assert.Equal(new[] { g[1, 0], g[2, 0] }, rail.movement_options);

        var chained = Engine.Scenes.Templates.Instantiate("templates/contents/chained_box", new Vector3(3, 0, 0)).GetComponent<BlockLoop>()!;
        // Opens one side and leaves the rest as the template has them, so right passes while up
        // still blocks.
        chained.right = false;
        Assert.False(chained.Blocks(MathX.Right));
        Assert.True(chained.Blocks(MathX.Up));
        chained.Block();
        Assert.Equal(new[] { "event:/SFX/blocked" }, OneShots());
    }

    [Fact]
    public void A_start_position_marker_stays_put_and_gives_the_start_cell()
    {
        var g = TestGrid.Build("HB.");
        var box = g.Content(1, 0);
        var marker = new SceneObject("start");
        // The marker is a child at local (1, 0, 0) of a box at x = 1, so it stands at world x = 2.
        // Once the component starts, the marker must be detached at that same world position, or
        // it would travel with the box and the start cell would drift.
        marker.Transform.SetParent(box.Transform, keepWorld: false);
        marker.Transform.LocalPosition = new Vector3(1, 0, 0);
        box.SceneObject.SetActive(false); // as a level authors it: the field is set before the component starts
        var overwrite = box.SceneObject.AddComponent<ContenidoInitialPosOverwrite>();
        overwrite.overwrite_pos = marker.Transform;
        box.SceneObject.SetActive(true);
        Assert.Null(marker.Transform.Parent);
        Assert.Equal(new Vector3(2, 0, 0), marker.Transform.Position);
        // The box is placed on (1, 0), yet its initialSlot is the cell under the marker, (2, 0).
        box.PlaceHere(g[1, 0]);
        Assert.Same(g[2, 0], box.initialSlot);
    }
}
