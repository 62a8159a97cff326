/*
 * Places counting interactables around the hero and checks which one InteractionManager picks,
 * when the prompt appears, and which key presses fire the target. A typical test builds a room,
 * adds things, calls Manager.Check to choose a target, steps frames so that the prompt and input
 * catch up, and then reads the count of the thing. Firing happens on release of Space, so a press
 * is scripted as down, frames, up, frames. Pause and conversation are static flags and the
 * movement blocker belongs to the grid's line; several tests switch these to hold the grid.
 */
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Fixtures;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine.Tests.Assist;

/// <summary>Which interactable around the hero becomes the target, and when the interact button fires it.</summary>
public class InteractionTests : AssistTest
{
    // the hero stands at (1, -1) of a 3 x 3 room; things are placed by (dx, dy) from her with a priority and
    // the same-cell flag; the expected winner is named, "-" for none
    public static TheoryData<string, string> Choices => new()
    {
        // a same-cell thing under the hero beats a neighbour of higher priority
        { "0,0,0,s 1,0,9,n", "a" },
        // the highest neighbour wins
        { "1,0,1,n 0,1,5,n -1,0,2,n", "b" },
        // a neighbour marked same-cell and a thing under her without it are never offered
        { "1,0,0,s 0,0,0,n", "-" },
        // a diagonal cell and a cell two away are out of reach
        { "1,1,0,n -1,-1,0,n", "-" },
        // a thing that cannot be interacted with is skipped
        { "1,0,9,x 0,-1,1,n", "b" },
    };

    /// <summary>
    /// Each spec is placed relative to the hero and named a, b, c in order of appearance. In
    /// "1,0,1,n 0,1,5,n -1,0,2,n", a lands on (2, -1) with priority 1, b on (1, 0) with 5 and c on
    /// (0, -1) with 2, so b wins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Choices))]
    public void The_target_is_the_same_cell_thing_else_the_highest_neighbour(string things, string winner)
    {
        Room("...", ".H.", "...");
        var made = new List<Counted>();
        char name = 'a';
        foreach (var spec in things.Split(' '))
        {
            var f = spec.Split(',');
            var t = Thing(1 + int.Parse(f[0]), -1 + int.Parse(f[1]), int.Parse(f[2]), f[3] == "s", (name++).ToString());
            // The flag x leaves same_tile false, so the thing is an ordinary neighbour that only
            // this switch rules out; with priority 9 it would otherwise beat b's 1.
            if (f[3] == "x") t.can_interact_with_x = false;
            made.Add(t);
        }
        Frame();
        Manager.Check();
        Assert.Equal(winner, Manager.interaction?.Name ?? "-");
    }

    [Fact]
    public void A_thing_placed_without_a_collider_of_its_own_is_still_offered_and_fires()
    {
        // scene files often forget the small trigger a mark needs to be found
        Room("H.");
        var o = new SceneObject("Bare");
        o.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        // Thing would have added a 0.5 box collider; this object is built by hand to go without
        // one.
        var t = o.AddComponent<Counted>();
        Manager.Check();
        Frame();
        Assert.Same(t, Manager.interaction);
        Seconds(0.2f);
        Tap();
        Assert.Equal(1, t.count);
    }

    /// <summary>
    /// The prompt is still hidden one frame after the target is chosen and visible 0.2 s later.
    /// Hiding has no such delay: one frame with a blocker is enough.
    /// </summary>
    [Fact]
    public void It_fires_on_release_and_the_prompt_shows_after_its_delay_and_hides_at_once()
    {
        Room("H.");
        var t = Thing(1, 0);
        Manager.Check();
        Frame();
        Assert.Same(t, Manager.interaction);
        Assert.False(Icon.Visible);
        Seconds(0.2f);
        Assert.True(Icon.Visible);

        Script.KeyDown(Engine.Input.Key.Space);
        Frames(3);
        Assert.Equal(0, t.count); // held: nothing yet
        Script.KeyUp(Engine.Input.Key.Space);
        Frames(2);
        Assert.Equal(1, t.count);

        // a closed gate hides the prompt in the same frame
        G.Line.AddMovementBlocker();
        Frame();
        Assert.False(Icon.Visible);
    }

    public static TheoryData<string> Holds => new() { "pause", "blocker", "conversation", "slide" };

    /// <summary>
    /// The key goes down before the hold begins and comes up only after it has ended, so both ends
    /// of the press fall in free time. The hold in between must still spoil it. The closing Tap
    /// shows that the spoiling ends with the release and does not block later presses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void A_press_held_across_a_hold_never_fires_but_the_next_full_press_does(string hold)
    {
        Room("H..", "...");
        var t = Thing(1, 0);
        Manager.Check();
        Frames(2);

        Script.KeyDown(Engine.Input.Key.Space);
        Frame();
        switch (hold)
        {
            case "pause": MenuController.onPause = true; break;
            case "blocker": G.Line.AddMovementBlocker(); break;
            case "conversation": DialogueMainHandler.IsConversationActive = true; break;
            case "slide": G.Line.on_movement = true; break;
        }
        Frames(3);
        // Clears all four holds whichever was set, then steps two frames with the key still down,
        // so that the release below happens on a free grid.
        MenuController.onPause = false;
        G.Line.RemoveMovementBlocker();
        DialogueMainHandler.IsConversationActive = false;
        G.Line.on_movement = false;
        Frames(2);
        Script.KeyUp(Engine.Input.Key.Space);
        Frames(3);
        Assert.Equal(0, t.count);

        Tap();
        Assert.Equal(1, t.count);
    }

    /// <summary>
    /// ManualInteraction fires at once, though the key is down. If the later release counted too,
    /// one action would fire the target twice; the count stays at 1 until a fresh press makes it 2.
    /// </summary>
    [Fact]
    public void After_the_on_screen_button_the_key_must_be_seen_up_before_the_next_interaction()
    {
        Room("H.");
        var t = Thing(1, 0);
        Manager.Check();
        Frames(2);

        Script.KeyDown(Engine.Input.Key.Space);
        Frame();
        Manager.ManualInteraction();
        Assert.Equal(1, t.count);
        Script.KeyUp(Engine.Input.Key.Space);
        Frames(3);
        Assert.Equal(1, t.count); // that release belonged to the manual press
        Tap();
        Assert.Equal(2, t.count);
    }

    /// <summary>
    /// Skip mode holds a movement blocker of its own while it is on, so without this exception the
    /// prompt for leaving the mode would be hidden by the mode itself.
    /// </summary>
    [Fact]
    public void With_skip_mode_on_the_prompt_shows_though_the_blocker_is_held()
    {
        Room("H.");
        Thing(1, 0);
        var skip = new SceneObject("Skip").AddComponent<SkipMaster>();
        G.Line.AddMovementBlocker();
        Manager.Check();
        Seconds(0.3f);
        Assert.False(Icon.Visible);

        skip.skip_on = true;
        Manager.Check();
        Seconds(0.3f);
        Assert.True(Manager.can_show_interaction);
        Assert.True(Icon.Visible);
    }

    /// <summary>
    /// The forced thing lies at (5, 5), far outside the room, and a valid neighbour stands at (1,
    /// 0). Check leaves interaction null, the prompt goes to the hero's position plus CornerOffset,
    /// and the key fires only the forced thing.
    /// </summary>
    [Fact]
    public void A_forced_target_puts_the_prompt_on_the_hero_and_takes_the_button()
    {
        Room("H.");
        var near = Thing(1, 0);
        var forced = Thing(5, 5, name: "forced");
        Manager.forced_interaction = forced;
        Manager.Check();
        Assert.Null(Manager.interaction);
        Assert.Equal(G.Hero!.Transform.Position + InteractionIcon.CornerOffset, Icon.target_world_pos);
        Frames(2);
        Tap();
        Assert.Equal((0, 1), (near.count, forced.count));
    }

    /// <summary>
    /// No second Check is made after the switch-off: the manager drops an inactive target by itself
    /// within a frame.
    /// </summary>
    [Fact]
    public void A_target_switched_off_is_dropped_and_the_prompt_hides()
    {
        Room("H.");
        var t = Thing(1, 0);
        Manager.Check();
        Seconds(0.3f);
        Assert.True(Icon.Visible);
        t.SceneObject.SetActive(false);
        Frame();
        Assert.Null(Manager.interaction);
        Assert.False(Icon.Visible);
    }

    /// <summary>
    /// Half a second takes the cooldown from 1 to about 0.5 on a free grid and leaves it at 1 on a
    /// held one. The lower bound of 0.4 also catches a cooldown that runs too fast.
    /// </summary>
    [Theory]
    [InlineData("none", true)]
    [InlineData("pause", false)]
    [InlineData("blocker", false)]
    [InlineData("conversation", false)]
    public void The_cooldown_runs_down_only_while_the_grid_is_not_held(string hold, bool runs)
    {
        Room("H.");
        var t = Thing(1, 0);
        switch (hold)
        {
            case "pause": MenuController.onPause = true; break;
            case "blocker": G.Line.AddMovementBlocker(); break;
            case "conversation": DialogueMainHandler.IsConversationActive = true; break;
        }
        t.cooldown = 1f;
        Seconds(0.5f);
        Assert.Equal(runs, t.cooldown < 0.6f);
        Assert.True(t.cooldown > 0.4f);
    }

    /// <summary>
    /// The thing is two cells from the hero, out of normal reach, and becomes the target without a
    /// call to Check. StartIgnore makes a full press do nothing until StopIgnore is called.
    /// </summary>
    [Fact]
    public void An_always_on_thing_claims_the_target_wherever_the_hero_is()
    {
        Room("H..");
        var far = Thing(2, 0);
        far.SetAlwaysOn(true);
        Frames(2);
        Assert.Same(far, Manager.interaction);
        Manager.StartIgnore();
        Tap();
        Assert.Equal(0, far.count);
        Manager.StopIgnore();
        Frames(2);
        Tap();
        Assert.Equal(1, far.count);
    }

    [Fact]
    public void An_always_on_content_in_a_room_beside_hers_claims_nothing_until_she_is_in_its_room()
    {
        var g = new TestGrid().AddArea("Here", new[] { "H.." }, legend: MoveTest.Legend)
            .AddArea("Beside", new[] { "...", "I.." }, origin: new System.Numerics.Vector3(3, 0, 0), legend: MoveTest.Legend);
        g.Link(2, 0, MathX.Right, 3, 0);
        WithShell(g.Start());
        var beside = g.Content(3, -1).GetComponent<Tavorine.Contents.ContenidoInteraction>()!;
        beside.SetAlwaysOn(true);
        Frames(5);
        Assert.Same(g.Areas[0], Tavorine.Shell.Flow.Area.active_area);
        Assert.True(beside.SceneObject.ActiveInHierarchy);
        Assert.NotSame(beside, Manager.interaction);

        // Three moves to the right take her from (0, 0) to (3, 0); the third crosses the link and
        // changes the active area. Each slide must finish before the next one starts.
        for (int i = 0; i < 3; i++)
        {
            g.Line.last_input_direction = MathX.Right;
            g.Line.MoveInit(g.Hero!.mySlot!, MathX.Right, true);
            Assert.True(Host.StepUntil(() => !g.Line.on_movement, 600));
        }
        Assert.Same(g.Areas[1], Tavorine.Shell.Flow.Area.active_area);
        Frames(5);
        Assert.Same(beside, Manager.interaction);
    }
}
