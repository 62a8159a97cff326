/*
 * Covers components that let contents react to bumps, moves and scripts: tag rules for bumps,
 * turning to the hero, move listeners, speaker tags, and moving, resetting or placing contents.
 * The bump tests set the line's last input direction and then send the content a message by name,
 * because the hooks work out the neighbour from that direction. The placing tests watch
 * movement_block_count, which must return to 0 once a timed action ends or is cut short. Counters
 * and lists filled by listeners show what fired and in which order.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class HookTests : MoveTest
{
    /// <summary>
    /// For bumper a leading "!" means any content but that tag, and it still needs a content there:
    /// "!enemy" with an empty cell does not fire. An empty rule asks for nothing and fires even
    /// without a neighbour.
    /// </summary>
    public static TheoryData<string, string, string?, bool> BumpRules => new()
    {
        // hook, its tag rule, the tag of the content ahead (bumper) or behind (bump), none for no content, fires
        { "bumper", "!enemy", "char", true },
        { "bumper", "!enemy", "rock", true },
        { "bumper", "!enemy", "enemy", false },
        { "bumper", "!enemy", null, false },
        { "bumper", "rock", "rock", true },
        { "bumper", "rock", "char", false },
        { "bumper", "", null, true },
        { "bump", "!x", "y", false },   // no "!" rule here: the text is compared as it stands
        { "bump", "!x", "x", false },
        { "bump", "!x", "!x", true },
        { "bump", "char", "char", true },
        { "bump", "char", null, false },
        { "bump", "", null, true },
    };

    [Theory]
    [MemberData(nameof(BumpRules))]
    public void Bump_hooks_fire_by_the_tag_ahead_or_behind_the_way_the_player_pressed(string hook, string rule, string? tag, bool fires)
    {
        // the hook's content in the middle; the player pressed right, so ahead is (2, 0) and behind is (0, 0)
        var g = Room(tag == null ? ".N." : hook == "bumper" ? ".NB" : "BN.", "H..");
        // The neighbour's tag is replaced whatever kind of content the room put there; the bumper
        // looks ahead at column 2, the bump behind at column 0.
        if (tag != null) g.Content(hook == "bumper" ? 2 : 0, 0).contenido_tag = tag;
        var owner = g.Content(1, 0);
        int fired = 0;
        if (hook == "bumper")
        {
            var h = owner.SceneObject.AddComponent<ExecuteOnBumper>();
            h.bumped_tag = rule;
            h.onBumper.AddListener(() => fired++);
        }
        else
        {
            var h = owner.SceneObject.AddComponent<ExecuteOnBump>();
            h.bumper_tag = rule;
            h.onBump.AddListener(() => fired++);
        }
        g.Line.last_input_direction = MathX.Right;
        owner.SendMessage(hook == "bumper" ? Contenido.BumperMessage : Contenido.BumpMessage);
        Assert.Equal(fires ? 1 : 0, fired);
    }

    /// <summary>
    /// While the content is between cells it has no neighbours to look up, so the rule "box" cannot
    /// match even with boxes on both sides, and no error may be logged.
    /// </summary>
    [Fact]
    public void Bump_hooks_of_a_content_between_cells_fire_only_their_untagged_rules()
    {
        var g = Room("BNB", "H..");
        var owner = g.Content(1, 0);
        var fired = new List<string>();
        // Each hook is added twice, once without a tag and once with one, so the same message
        // tests both rules.
        foreach (var rule in new[] { "", "box" })
        {
            var bump = owner.SceneObject.AddComponent<ExecuteOnBump>();
            bump.bumper_tag = rule;
            bump.onBump.AddListener(() => fired.Add("bump " + rule));
            var bumper = owner.SceneObject.AddComponent<ExecuteOnBumper>();
            bumper.bumped_tag = rule;
            bumper.onBumper.AddListener(() => fired.Add("bumper " + rule));
        }
        g.Line.last_input_direction = MathX.Right;
        owner.MoverContinuo(owner.Transform.Position + MathX.Up, 1f, false, false); // off its cell, on its way
        owner.SendMessage(Contenido.BumpMessage);
        owner.SendMessage(Contenido.BumperMessage);
        // The trailing space is the empty rule joined to the hook's name; bump comes first because
        // its message was sent first.
        Assert.Equal(new[] { "bump ", "bumper " }, fired);
        Assert.DoesNotContain(LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// One blocked move informs both sides: the hero's bumper sees the pillar ahead, and the
    /// pillar's bump sees the hero behind it.
    /// </summary>
    [Fact]
    public void A_blocked_move_rings_both_hooks_of_the_hero_and_the_pillar_she_runs_into()
    {
        var g = Room("HP", "..");
        var heroHook = g.Hero!.SceneObject.AddComponent<ExecuteOnBumper>();
        heroHook.bumped_tag = "!enemy";
        var bell = g.Content(1, 0).SceneObject.AddComponent<ExecuteOnBump>();
        bell.bumper_tag = Contenido.HeroTag;
        int bumper = 0, bumped = 0;
        heroHook.onBumper.AddListener(() => bumper++);
        bell.onBump.AddListener(() => bumped++);
        Move(g, 0, 0, MathX.Right);
        Assert.Equal((1, 1), (bumper, bumped));
    }

    [Fact]
    public void Several_bumper_rules_all_fire_when_they_match_and_the_bumper_is_forgotten_after()
    {
        var g = Room(".NB", "H..");
        g.Content(2, 0).contenido_tag = "rock";
        var h = g.Content(1, 0).SceneObject.AddComponent<ExecuteOnBumperMultiple>();
        // Against the tag "rock" the first three rules match; "enemy" and "!rock" do not, so
        // indices 0, 1 and 2 are expected in array order.
        var rules = new[] { "", "!enemy", "rock", "enemy", "!rock" };
        var fired = new List<int>();
        h.conditions = rules.Select((r, i) =>
        {
            var pair = new ExecuteOnBumperMultiple.condition_pair { bumped_tag = r };
            pair.onBumper.AddListener(() => fired.Add(i));
            return pair;
        }).ToArray();
        g.Line.last_input_direction = MathX.Right;
        h.SendMessage(Contenido.BumperMessage);
        Assert.Equal(new[] { 0, 1, 2 }, fired);
        Assert.Null(h.bumper);
        // without a cell only the rule without a tag fires
        fired.Clear();
        g.Content(1, 0).EliminarContenido();
        h.OnBumper();
        Assert.Equal(new[] { 0 }, fired);
    }

    /// <summary>
    /// The content stands at (2, -1), so the hero at (1, -1) is beside it in its row and the other
    /// places fail on distance or row unless from_anywhere is set.
    /// </summary>
    public static TheoryData<int, int, bool, bool> Looks => new()
    {
        // hero x, y, from anywhere, turns to her
        { 1, -1, false, true },
        { 0, -1, false, false },  // two cells away
        { 1, 0, false, false },   // a row above
        { 1, 0, true, true },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_content_turns_to_the_hero_after_a_move_only_when_she_stands_beside_it_in_its_row(int hx, int hy, bool anywhere, bool turns)
    {
        var rows = new[] { "....", "..N.", "...." }.Select(r => r.ToCharArray()).ToArray();
        // World y runs downward from 0, so y = -1 is row 1 of the text.
        rows[-hy][hx] = 'H';
        var g = Room(rows.Select(r => new string(r)).ToArray());
        var look = g.Content(2, -1).SceneObject.AddComponent<LookAtYornaCheck>();
        look.from_anywhere = anywhere;
        Frame();
        Move(g, 3, -2, MathX.Right); // the bottom row: neither of them moves
        // She stands to its left in these cases, so being turned to her means being flipped.
        Assert.Equal(turns, g.Content(2, -1).rendererContenido!.FlipX);
    }

    [Fact]
    public void A_move_hook_fires_only_for_moves_that_carry_its_content_and_not_once_switched_off()
    {
        var g = Room("HB", "..");
        var hook = g.Content(1, 0).SceneObject.AddComponent<OnContenidoMove>();
        int fired = 0;
        hook.OnMovement.AddListener(() => fired++);
        Frame();
        Move(g, 0, -1, MathX.Right);   // the other row
        Assert.Equal(0, fired);
        Move(g, 0, 0, MathX.Right);    // its row
        Assert.Equal(1, fired);
        // The row's move has shifted the box, so its column is taken from the cell it holds now.
        var at = g.Content(1, 0).mySlot!.Transform.Position;
        Move(g, (int)at.X, (int)at.Y, MathX.Up); // its column
        Assert.Equal(2, fired);
        hook.Enabled = false;
        Move(g, 0, 0, MathX.Right);
        Move(g, 1, 0, MathX.Right);
        Assert.Equal(2, fired);
    }

    /// <summary>
    /// A dialogue actor turns an untagged object into an NPC; an object already tagged Player keeps
    /// its tag.
    /// </summary>
    [Theory]
    [InlineData("Untagged", true, "NPC")]
    [InlineData("Untagged", false, "Untagged")]
    [InlineData("Player", true, "Player")]
    public void An_object_with_a_dialogue_actor_is_tagged_as_a_speaker_unless_it_is_the_player(string tag, bool actor, string after)
    {
        var o = new SceneObject("Speaker") { Tag = tag };
        // The object stays inactive while it is put together, so EnableBark wakes with the actor
        // already beside it.
        o.SetActive(false);
        if (actor) o.AddComponent<ActorAnimation>();
        o.AddComponent<EnableBark>();
        o.SetActive(true);
        Assert.Equal(after, o.Tag);
    }

    [Fact]
    public void Move_options_send_the_content_to_the_first_free_listed_cell_or_nowhere()
    {
        var g = Room("B.P.", "H...");
        var box = g.Content(0, 0);
        var options = new SceneObject("Options").AddComponent<MoveOptions>();
        options.contenido = box;
        // The pillar holds the first cell and the second entry is null, so (3, 0) is taken
        // although (1, 0) is free too: list order decides, not distance.
        options.slots = new[] { g[2, 0], null, g[3, 0], g[1, 0] };
        options.Move();
        Assert.True(box.is_moving);
        // The move holds one blocker while it runs and gives it back on arrival.
        Assert.Equal(1, g.Line.movement_block_count);
        Seconds(0.2f);
        Assert.Same(g[3, 0], box.mySlot);
        Assert.Equal(0, g.Line.movement_block_count);
        // Both cells are taken now, one by the pillar and one by the box itself, so no move
        // starts.
        options.slots = new[] { g[2, 0], g[3, 0] };
        options.Move();
        Assert.False(box.is_moving);
        Assert.Same(g[3, 0], box.mySlot);
    }

    [Fact]
    public void Reset_in_bounds_sends_only_the_movable_contents_in_the_box_back_to_their_start_cells()
    {
        var g = Room("BhB", "...", "H..");
        var box = g.Content(0, 0);
        var sideways = g.Content(1, 0);
        var outside = g.Content(2, 0);
        box.MoverDiscreto(g[0, -1]);
        sideways.MoverDiscreto(g[1, -1]);
        outside.MoverDiscreto(g[2, -1]);
        var reset = new SceneObject("Bounds").AddComponent<ResetAllSlotsInBounds>();
        // Centre (0.5, -0.5) with a full size of 2 covers x from -0.5 to 1.5 and y from -1.5 to
        // 0.5. That takes in (0, -1) and (1, -1) but not (2, -1).
        reset.Transform.Position = new Vector3(0.5f, -0.5f, 0);
        reset.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        reset.Execute();
        Assert.Same(g[0, 0], box.mySlot);
        Assert.Same(g[1, -1], sideways.mySlot); // partly movable: stays
        Assert.Same(g[2, -1], outside.mySlot);  // outside the box
    }

    /// <summary>
    /// Builds a placer for three boxes that have first been taken off their cells, with an empty
    /// entry after the first. The listeners write to one list, so tests can compare the order of
    /// single and closing events.
    /// </summary>
    private (TestGrid G, PlaceMultiple Place, Contenido[] Boxes, List<string> Heard) Placer(float delay)
    {
        var g = Room("BBB", "H..");
        var boxes = new[] { g.Content(0, 0), g.Content(1, 0), g.Content(2, 0) };
        foreach (var b in boxes) b.EliminarContenido();
        var place = new SceneObject("Placer").AddComponent<PlaceMultiple>();
        place.contenidos = new Contenido?[] { boxes[0], null, boxes[1], boxes[2] };
        place.delay_between = delay;
        var heard = new List<string>();
        place.on_place.AddListener(() => heard.Add("placed"));
        place.on_individual_placing.AddListener(() => heard.Add("one"));
        place.on_unplace_delayed.AddListener(() => heard.Add("removed"));
        place.on_individual_unplacing.AddListener(() => heard.Add("one out"));
        return (g, place, boxes, heard);
    }

    [Fact]
    public void Placing_at_once_puts_every_content_on_its_cell_in_the_same_frame_without_a_blocker()
    {
        var (g, place, boxes, heard) = Placer(0f);
        place.Execute();
        Assert.All(boxes, b => Assert.True(b.SceneObject.ActiveSelf && b.mySlot.IsAlive()));
        Assert.Equal(0, g.Line.movement_block_count);
        // Without a delay the closing event is raised alone, with none for the single contents.
        Assert.Equal(new[] { "placed" }, heard);
        place.ExecuteInverse();
        Assert.All(boxes, b => Assert.False(b.SceneObject.ActiveSelf));
        // After the inverse no cell may still hold one of the boxes; the hero is the one content
        // left.
        Assert.All(g.Cells, s => Assert.False(s.myContenido.IsAlive() && s.myContenido != g.Hero));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Placing_or_removing_one_by_one_holds_one_blocker_and_waits_after_each_present_entry(bool placing)
    {
        var (g, place, boxes, heard) = Placer(0.5f);
        // Removing needs placed boxes, so they are put down at once first and those events are
        // dropped before the delayed removal begins.
        if (!placing)
        {
            place.delay_between = 0f;
            place.Execute();
            place.delay_between = 0.5f;
            heard.Clear();
            place.UnPlaceDelayed();
        }
        else place.Execute();
        // True once a box has reached the tested end state: active when placing, inactive when
        // removing.
        bool InPlay(Contenido b) => b.SceneObject.ActiveSelf == placing;
        // With a delay of 0.5 the first box is handled at once, the second at 0.5 and the third at
        // 1.0; the blocker is given back at 1.5.
        Assert.Equal(1, g.Line.movement_block_count);
        Assert.True(InPlay(boxes[0]) && !InPlay(boxes[1]));
        Seconds(0.5f);
        Assert.True(InPlay(boxes[1]) && !InPlay(boxes[2])); // the missing entry cost no wait
        Seconds(0.5f);
        Assert.True(InPlay(boxes[2]));
        Assert.Equal(1, g.Line.movement_block_count);      // the wait after the last one
        Seconds(0.5f);
        Assert.Equal(0, g.Line.movement_block_count);
        var one = placing ? "one" : "one out";
        Assert.Equal(new[] { one, one, one, placing ? "placed" : "removed" }, heard);
    }

    [Fact]
    public void A_one_by_one_placement_cut_short_gives_its_blocker_back()
    {
        var (g, place, boxes, _) = Placer(0.5f);
        place.Execute();
        // Stops halfway through the first wait of 0.5, while the blocker is held. Switching the
        // placer off must release it, or movement would stay blocked.
        Seconds(0.25f);
        place.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, g.Line.movement_block_count);
        // The rest of the list is dropped, not finished at once.
        Assert.False(boxes[2].SceneObject.ActiveSelf);
    }
}
