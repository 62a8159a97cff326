/*
 * Checks small creature components one at a time, each in a tiny room written as rows of text. A
 * test builds the room, hangs the component on a content or on an object of its own, and then
 * moves a line of the grid or calls the component directly. Start leaves a move under way so its
 * beginning can be observed; SettleGrid or RunToEnd then carries it on before the end state is
 * read. The theories take their cases from static tables whose first column names the case in
 * failure messages.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>
/// In the room texts 'H' is the hero, 'B' a box, 'P' a pillar and '.' an empty cell. The first row
/// is y = 0 and each further row lies one lower, so g[0, -2] is the first cell of the third row.
/// </summary>
public class SmallCharacterTests : MoveTest
{

    /// <summary>
    /// Placed at (50, 50), far from the small rooms, because the closet's stages are just objects
    /// to be switched on or off and must not stand in a cell.
    /// </summary>
    private static Contenido Loose(string template = "templates/contents/pillar")
    {
        var c = Templates.Instantiate(template, new Vector3(50, 50, 0), 0f, null).GetComponent<Contenido>()!;
        return c;
    }

    /// <summary>
    /// The third case calls the second stage directly on a fresh closet, so progress goes to 2
    /// without the first stage having been hit.
    /// </summary>
    public static TheoryData<string, string, string, int, bool> Closets => new()
    {
        // the case, what is pushed in ('stone', 'stick' or nothing), the call, the progress after, completed
        { "a stone pushed in breaks the first stage", "stone", "bump", 1, false },
        { "anything else while nothing is stuck: nothing", "stick", "bump", 0, false },
        { "the second stage without a content completes it", "", "second", 2, true },
    };

    [Theory]
    [MemberData(nameof(Closets))]
    public void The_closet_breaks_open_in_stages_as_contents_are_pushed_up_into_it(string name, string pushed, string call, int progress, bool completed)
    {
        var g = Room(".", "B", "H");
        // The column holds the cell under the closet, the box and the hero, from top to bottom.
        // Her move up pushes the box to (0, 0), where the closet looks for it; giving the box the
        // closet's tag makes it the stone.
        var stone = g.Content(0, -1);
        stone.contenido_tag = pushed;
        var closet = new SceneObject("Closet").AddComponent<NimbusCloset>();
        closet.Transform.Position = new Vector3(0, 1, 0); // above the column, off the grid
        closet.myArea = g.Area;
        closet.contenido_tag = "stone";
        closet.state1 = Loose();
        closet.state2 = Loose();
        closet.state3 = Loose();
        int done = 0;
        // Counts the runs of the list, so completing twice would show as 2.
        closet.OnComplete.AddListener(() => done++);
        Start(g, g[0, -2], Dir("up"));
        // the pushed content has reached the top cell as the closet feels the bump
        g[0, 0].myContenido = stone;
        if (call == "bump") closet.CustomOnBump(); else closet.Bump2();
        Assert.True(progress == closet.local_progress, $"{name}: progress {closet.local_progress}");
        Assert.Equal(completed, closet.completed);
        Assert.Equal(completed ? 1 : 0, done);
        // The first stage's object goes only when progress is exactly 1. In the third case it
        // stays on, since that call skips the first hit.
        Assert.Equal(progress != 1, closet.state1.SceneObject.ActiveSelf); // the first stage goes at the first hit
        SettleGrid(g);
        // The closet's stages play out over time; afterwards no block on movement may be left, or
        // the line would stay locked.
        Seconds(1.1f);
        Assert.Equal(0, g.Line.movement_block_count);
        if (progress == 1) Assert.False(stone.SceneObject.ActiveSelf); // swallowed by the closet
        if (completed) Assert.False(closet.state2.SceneObject.ActiveSelf);
        // once stuck, the next bump of anything completes it
        if (pushed == "stone")
        {
            // The first stone has been swallowed and progress is 1, so this bump completes the
            // closet without a matching content.
            Start(g, g[0, -2], Dir("up"));
            closet.CustomOnBump();
            Assert.True(closet.completed);
        }
    }

    /// <summary>
    /// The last number is the 1-based move on which the fall is expected; 0 stands for no fall at
    /// all.
    /// </summary>
    public static TheoryData<string, string[], string, int> Stairs => new()
    {
        // the case, the room ('P' the caretaker), the hero's moves, the moves after which it fell
        { "two moves along its line", new[] { "H.P." }, "right right right", 2 },
        { "moves of another line do not count", new[] { "H...", "..P." }, "right right down", 0 },
        { "the hero at the end of her line: at once", new[] { "..PH" }, "right", 1 },
    };

    [Theory]
    [MemberData(nameof(Stairs))]
    public void The_caretaker_falls_once_after_its_number_of_moves_along_its_line(string name, string[] rows, string moves, int fellAfter)
    {
        var g = Room(rows);
        // The caretaker has no letter of its own, so it is found by the name of the pillar that
        // stands in for it in the room.
        var caretaker = g.Cells.Select(s => s.myContenido).First(c => c.IsAlive() && c!.SceneObject.Name.StartsWith("Pillar", StringComparison.Ordinal))!;
        caretaker.puede_moverse = Contenido.PuedeMoverse.si;
        var child = new SceneObject("Stairs");
        child.Transform.SetParent(caretaker.Transform, keepWorld: false);
        var stairs = child.AddComponent<CaretakerStairs>();
        // Keeps the number of the move during which each fall came. Comparing the whole list
        // checks both when it fell and that it fell just once: in the first case the third move
        // must not add to { 2 }.
        var falls = new List<int>();
        int n = 0;
        stairs.OnFall.AddListener(() => falls.Add(n));
        foreach (var m in moves.Split(' '))
        {
            n++;
            // Looked up anew for each move, as the hero's cell changes with the last one.
            var hero = g.Hero!.mySlot!;
            Move(g, (int)hero.Transform.Position.X, (int)hero.Transform.Position.Y, Dir(m));
            SettleGrid(g);
        }
        Assert.True((fellAfter == 0 ? Array.Empty<int>() : new[] { fellAfter }).SequenceEqual(falls), $"{name}: fell after {string.Join(",", falls)}");
    }

    [Fact]
    public void Curios_wobble_when_their_line_moves_and_settle_back_within_three_quarters_of_a_second()
    {
        var g = Room("HB..", "....");
        var box = g.Content(1, 0);
        var part = new SceneObject("Flag");
        part.Transform.SetParent(box.Transform, keepWorld: false);
        // An angle other than zero shows that the part returns to its own rotation and is not
        // simply reset.
        part.Transform.LocalRotation = 5f;
        var curios = box.SceneObject.AddComponent<CuriosMovement>();
        curios.rotables = new[] { part };
        Frame();
        Move(g, 0, -1, Dir("right")); // another line: still
        Assert.False(curios.still_moving);
        // Started without being run to its end, so the wobble can be caught while it lasts.
        Start(g, g[0, 0], Dir("right"));
        Assert.True(curios.still_moving);
        Frames(10);
        Assert.NotEqual(5f, part.Transform.LocalRotation, 2);
        // Just over the three quarters of a second in which the wobble has to die down.
        Seconds(0.76f);
        Assert.False(curios.still_moving);
        Assert.Equal(5f, part.Transform.LocalRotation, 2);
    }

    /// <summary>
    /// The eye is at x = 0 with objects at 10 and -6, so it picks the one 6 units away and looks
    /// left. That distance leaves it calm; once the object is at 3, particles start and the
    /// animation runs at double speed.
    /// </summary>
    [Fact]
    public void The_eye_follows_the_nearest_of_its_objects_and_stirs_when_one_is_near()
    {
        var g = Room("H....");
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0, 5, 0);
        var pupil = new SceneObject("Pupil");
        pupil.Transform.SetParent(eye.Transform, keepWorld: false);
        var look = eye.AddComponent<EyeLookAt>();
        look.overwrite_eye = pupil;
        look.pick_closer = true;
        var far = new SceneObject("Far");
        far.Transform.Position = new Vector3(10, 5, 0);
        var near = new SceneObject("Near");
        near.Transform.Position = new Vector3(-6, 5, 0);
        look.pick_closer_from_here = new List<SceneObject> { far, near };
        look.particles = eye.AddComponent<ParticleEmitter>();
        look.anim = eye.AddComponent<Animator>();
        // Gives the pupil time to travel, as it need not reach its place in one frame.
        Frames(30);
        Assert.Same(near, look.target);
        Assert.False(look.particles.IsPlaying);
        Assert.Equal(1f, look.anim.Speed);
        // The pupil moves toward the target but stays within 0.25 of the eye's centre, however far
        // away the target is.
        Assert.True(pupil.Transform.LocalPosition.X < -0.1f && pupil.Transform.LocalPosition.X >= -0.25f);
        near.Transform.Position = new Vector3(3, 5, 0);
        Frames(30);
        Assert.True(look.particles.IsPlaying);
        Assert.Equal(2f, look.anim.Speed);
        Assert.True(pupil.Transform.LocalPosition.X > 0.1f);
        Assert.Equal(0f, pupil.Transform.LocalPosition.Z);
    }

    /// <summary>
    /// A null registry, used with stay, makes a firefly that claims no cell.
    /// </summary>
    private static Fly Firefly(TestGrid g, FireflySlots? registry, bool stay = false)
    {
        var o = new SceneObject("Firefly");
        o.Transform.SetParent(g.Area.other, keepWorld: false);
        var f = o.AddComponent<Fly>();
        f.current_area = g.Area;
        f.slots_being_used = registry;
        f.stay_in_place = stay;
        f.particles = Templates.Load("templates/effects/state_change");
        return f;
    }

    /// <summary>
    /// Six cells less the hero's leave five, exactly enough for the five flies; a larger room or
    /// fewer flies would no longer leave the sixth without a cell.
    /// </summary>
    [Fact]
    public void Fireflies_of_one_registry_never_share_a_cell_and_one_whose_line_moves_flies_off()
    {
        var g = Room("H..", "...");
        var registry = new SceneObject("Registry").AddComponent<FireflySlots>();
        var flies = Enumerable.Range(0, 5).Select(_ => Firefly(g, registry)).ToList();
        var still = Firefly(g, null, stay: true);
        Frame();
        var cells = flies.Select(f => f.current_slot).ToList();
        Assert.All(cells, Assert.NotNull);
        Assert.Equal(5, cells.Distinct().Count());
        Assert.DoesNotContain(g[0, 0], cells); // the hero's cell is not free
        Assert.Equal(5, registry.slots.Count);
        Assert.Null(still.current_slot);
        // a sixth finds no free cell left: it keeps hovering where it is, and nothing hangs
        var sixth = Firefly(g, registry);
        Frame();
        Assert.Null(sixth.current_slot);

        // The top row has two free cells and all five free cells are taken, so a fly on it is sure
        // to be found.
        var onRow = flies.First(f => f.current_slot!.Transform.Position.Y == 0);
        // A marker that choosing again overwrites. It proves something only while 0.5 lies outside
        // min_delay to max_delay.
        onRow.delay_until_next_pos = 0.5f;
        // Counted before the move, so that particles made when the fly leaves show up as extra
        // components.
        int effects = SceneQuery.FindAll<Component>().Length;
        Start(g, g[0, 0], Dir("right"));
        Assert.InRange(onRow.delay_until_next_pos, onRow.min_delay, onRow.max_delay); // it chose again
        Assert.True(SceneQuery.FindAll<Component>().Length > effects); // and left its particles
        RunToEnd(g);
        Assert.Equal(5, registry.slots.Distinct().Count());
    }

    /// <summary>
    /// The room is hero, box, Viz. Pushing right would send the box into cell 2, which VizRevert
    /// keeps closed for as long as it is enabled.
    /// </summary>
    [Fact]
    public void Viz_ties_the_hero_to_her_compound_and_her_cell_takes_no_pushed_content()
    {
        var g = Room("HBB");
        var vizContent = g.Content(2, 0);
        var cc = vizContent.SceneObject.AddComponent<ContenidoCompound>();
        var viz = vizContent.SceneObject.AddComponent<Viz>();
        var revert = vizContent.SceneObject.AddComponent<VizRevert>();
        int tried = 0;
        revert.OnTryMove.AddListener(() => tried++);
        Frame();
        viz.StartVizMirrorBehaviour();
        Assert.Same(cc, g.Hero!.compound_data);
        viz.StopVizMirrorBehaviour();
        Assert.Null(g.Hero.compound_data);
        Assert.True(g[2, 0].act_like_immovable);
        Move(g, 0, 0, Dir("right"));
        SettleGrid(g);
        Assert.Equal(new[] { "HBB" }, Contents(g)); // the box may not be pushed into its cell: the move is refused
        Assert.Same(vizContent, g[2, 0].myContenido);
        // Disabling the component must give the cell back, or it would stay closed to pushes.
        revert.Enabled = false;
        Assert.False(g[2, 0].act_like_immovable);
    }

    [Fact]
    public void The_queue_steps_up_one_cell_each_into_the_one_left_before_it()
    {
        var g = Room(".H", "B.", "B.", "B.");
        var queue = new SceneObject("Queue").AddComponent<MoveForwardCheck>();
        // Ordered from the front of the queue, nearest the free cell at the top. Each one steps
        // into the cell its predecessor leaves, so the order matters.
        queue.people_in_line_ordered = new[] { g.Content(0, -1), g.Content(0, -2), g.Content(0, -3) };
        queue.CheckLine();
        SettleGrid(g);
        // Compares the second to fourth rows, with the hero blanked out on both sides so that her
        // place does not matter. The top row is left to the next assertion, which also checks who
        // stands there.
        Assert.Equal(new[] { "B.", "BH", "B.", ".." }.Select(r => r.Replace('H', '.')).ToArray()[1..], Contents(g)[1..].Select(r => r.Replace('H', '.')).ToArray()[..3]);
        Assert.Same(queue.people_in_line_ordered[0], g[0, 0].myContenido);
        Assert.Same(queue.people_in_line_ordered[2], g[0, -2].myContenido);
        Assert.Null(g[0, -3].myContenido);
    }

    /// <summary>
    /// The character starts at (0, -1), so a step along (0, 1) ends at "0,0" and one along (1, 0)
    /// at "1,-1"; a refused step leaves "0,-1".
    /// </summary>
    public static TheoryData<string, string[], Vector3, string> Steps => new()
    {
        // the case, the room ('B' the character), its direction, where it ends
        { "up into a free cell", new[] { ".H", "B." }, new Vector3(0, 1, 0), "0,0" },
        { "right into a free cell", new[] { ".H", "B." }, new Vector3(1, 0, 0), "1,-1" },
        { "facing a taken cell: nothing", new[] { "PH", "B." }, new Vector3(0, 1, 0), "0,-1" },
        { "a slanted direction: nothing", new[] { ".H", "B." }, new Vector3(1, 1, 0), "0,-1" },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_single_character_steps_its_way_only_into_a_free_cell(string name, string[] rows, Vector3 dir, string ends)
    {
        var g = Room(rows);
        var step = new SceneObject("Step").AddComponent<MoveForwardLine>();
        step.myContenido = g.Content(0, -1);
        step.check_dir = dir;
        step.CheckMove();
        SettleGrid(g);
        // Rounded to whole cells, so a tiny offset after the move does not break the text
        // comparison.
        var at = $"{step.myContenido.Transform.Position.X:0},{step.myContenido.Transform.Position.Y:0}";
        Assert.True(ends == at, $"{name}: {at}");
    }
}
