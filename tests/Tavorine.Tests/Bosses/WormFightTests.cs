/*
 * Plays the worm boss through a whole fight, checks the timer that brings up its hint, and checks
 * the warnings for badly laid out worm scenes. The fight test shares one grid and one worm from
 * start to end, so its steps depend on their order: Init must finish before the hits, and each hit
 * must finish before the next. Progress is read from the worm's stage and part count, the music
 * parameter, the drawn grid and the count of movement blocks. The scene test builds its JSON from
 * a part count and a flag, then reads LogSink.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Bosses;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Bosses;

/// <summary>
/// The worm fought from its presentation to its ending: three stages of 3, 5 and 7 parts with the music's
/// "guardian1_states" at 2, 3, 4 and 5 in the ending; the room's hint timer; and the worm data a scene must not hold.
/// </summary>
public class WormFightTests : MoveTest
{
    private const string Dungeon = "event:/Music/area_dungeon";

    /// <summary>
    /// Reads the music's stage value from the melody now playing, so the area music has to be
    /// started before this is used.
    /// </summary>
    private static float Stage => AudioController.instance!.melody!.GetParameter(WormMovement.StageParameter);

    [Fact]
    public void Three_hits_on_the_tail_take_the_worm_through_its_stages_to_the_ending()
    {
        // E (0, -2) closes behind the hero when the worm has shown itself; the hole X (7, -2) opens at the end
        var (g, worm) = WormMovementTests.Worm(new[] { ".WH.....", "........", "o......o" }, 0);
        worm.hit_count = -1;
        worm.slot_to_hide_beginning = g[0, -2];
        worm.slot_to_show_end = g[7, -2];
        var stage1 = new SceneObject("stage 1");
        // Switched off first, so that its being active later shows the worm did it.
        stage1.SetActive(false);
        var stage2 = new SceneObject("stage 2");
        stage2.SetActive(false);
        worm.enable_on_stage1 = stage1;
        worm.enable_on_stage2 = stage2;
        var spire = new SceneObject("spire").AddComponent<Animator>();
        spire.ControllerName = "arena-spire";
        worm.enable_after_hit2.Add(spire);
        int inits = 0, ends = 0;
        worm.OnInit.AddListener(() => inits++);
        worm.OnEnd.AddListener(() => ends++);
        // Gives the Stage property a melody to read its parameter from.
        AudioController.instance!.UpdateAreaSounds(Dungeon, 3, null);
        Frame();

        worm.Init();
        worm.Init(); // the presentation runs once
        // Stops partway through the presentation to see the grid held; the 2.5 seconds after it
        // let the presentation end and release the hold.
        Frames(30);
        Assert.True(g.Line.movement_block_count > 0, "the presentation holds the grid");
        Seconds(2.5f);
        Assert.Equal(1, inits);
        Assert.Equal(1, worm.Stage);
        // incremento counts the tail piece too: 3 means two numbered parts and the tail, as drawn
        // below. The music value runs one ahead of the stage, so stage 1 gives 2.
        Assert.Equal(3, worm.incremento);
        Assert.Equal(2f, Stage);
        Assert.True(stage1.ActiveSelf);
        Assert.True(g[0, -2].IsHidden());
        Assert.Equal(0, g.Line.movement_block_count);

        // pulled along three times, it grows two parts and its tail piece
        for (int i = 0; i < 3; i++) HeroStep(g, "right");
        // The head went from column 1 to 4 in three steps, and the cells it left, 3, 2 and 1, now
        // hold part 1, part 2 and the tail.
        Assert.Equal(new[] { ".t21WH..", "........", "........" }, WormMovementTests.Draw(g));

        worm.HitWormButt();
        Frame();
        Assert.True(g.Line.movement_block_count > 0, "a hit holds the grid while the body goes");
        // The hit is still running here; the second that follows takes it to its end, where the
        // block count is back at 0.
        Seconds(1.05f);
        Assert.True(spire.IsInState(WormMovement.FallState)); // the stage's scenery falls as it is set up
        Seconds(1f);
        Assert.Equal(2, worm.Stage);
        Assert.Equal(5, worm.incremento);
        Assert.Equal(3f, Stage);
        Assert.False(stage1.ActiveSelf);
        Assert.True(stage2.ActiveSelf);
        Assert.Empty(worm.ordered_parts);
        Assert.Equal(0, worm.current_count);
        // The parts are switched off and not destroyed, since the next stage draws on the same
        // ones.
        Assert.All(worm.original_parts.Append(worm.butt!), p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.Equal(new[] { "....WH..", "........", "........" }, WormMovementTests.Draw(g));
        Assert.Equal(0, g.Line.movement_block_count);
        // the next stage regrows from the head, one part a move
        HeroStep(g, "right");
        Assert.Equal(new[] { "....1WH.", "........", "........" }, WormMovementTests.Draw(g));

        worm.HitWormButt();
        Seconds(2f);
        Assert.Equal(3, worm.Stage);
        Assert.Equal(7, worm.incremento);
        Assert.Equal(4f, Stage);
        Assert.True(worm.vulnerable); // never cleared: the interaction gate keeps a second hit out while a hit runs

        // Hit while in stage 3, the worm has no further stage, so this runs the ending instead.
        worm.HitWormButt();
        Frames(30);
        Assert.True(g.Line.movement_block_count > 0, "the ending holds the grid");
        Seconds(3f);
        Assert.Equal(5f, Stage);
        Assert.Equal(1, ends);
        Assert.False(worm.myContenido!.SceneObject.ActiveSelf);
        // After four steps to the right in all, the head stood in column 5; its cell must be
        // emptied as well as its object switched off.
        Assert.Null(g[5, 0].myContenido);
        Assert.False(g[7, -2].IsHidden());
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Contains(LogSink.Entries, e => e.Message.Contains("is beaten"));
    }

    [Fact]
    public void The_hint_shows_only_after_the_hero_has_stayed_out_of_every_zone_for_long_enough()
    {
        var g = Room("H..", "...", "...");
        var manager = new SceneObject("Interactions").AddComponent<InteractionManager>();
        var master = new SceneObject("Worm hint").AddComponent<WormMasterCounter>();
        master.max_time_to_reset = 1f;
        var hint = new SceneObject("Hint");
        var interaction = hint.AddComponent<SimpleInteraction>();
        hint.SetActive(false);
        master.force_interaction1 = hint;
        // the zone over the right-hand column
        var zone = new SceneObject("Zone");
        zone.Transform.Position = new Vector3(2, -1, 0);
        var box = zone.AddComponent<Engine.Physics.BoxCollider>();
        // Centred on (2, -1), the box spans x 1.75 to 2.25 and y -2.25 to 0.25, so it takes in all
        // three cells of the right-hand column and none of the middle one.
        box.Size = new Vector2(0.5f, 2.5f);
        box.IsTrigger = true;
        zone.AddComponent<WormTriggerCounter>().master_counter = master;
        Frame();

        Seconds(0.9f);
        Assert.False(hint.ActiveSelf);
        Seconds(0.3f);
        Assert.True(hint.ActiveSelf);
        // Showing the hint also makes it the manager's forced interaction, and hiding it must
        // clear that again, as checked below.
        Assert.Same(interaction, manager.forced_interaction);

        // into the zone: hidden at once and the count starts again
        HeroStep(g, "right");
        // The first step reaches the middle column, outside the zone; this second one enters it.
        HeroStep(g, "right");
        Assert.Equal(1, master.current_trigger_count);
        Assert.False(hint.ActiveSelf);
        Assert.Null(manager.forced_interaction);
        Assert.Equal(0f, master.current_time);
        // Twice the time limit, to show that the count stands still while the hero is inside a
        // zone.
        Seconds(2f);
        Assert.False(hint.ActiveSelf);

        // out again: the full time once more
        HeroStep(g, "left");
        Assert.Equal(0, master.current_trigger_count);
        // Had the count not begun afresh, the earlier wait would bring the hint up too soon; 0.5
        // stays under the limit of 1 and the further 0.7 passes it.
        Seconds(0.5f);
        Assert.False(hint.ActiveSelf);
        Seconds(0.7f);
        Assert.True(hint.ActiveSelf);
    }

    private const string Scene = "scenes/bad_worm.json";

    private static string Part(string id, bool active) =>
        "{ \"id\": \"" + id + "\", \"active\": " + (active ? "true" : "false") + ", \"transform\": { \"position\": [1, -1] }, "
        + "\"components\": [ { \"type\": \"Contenido\" } ], \"children\": [ { \"name\": \"pivot\" } ] }";

    /// <summary>
    /// Builds a worm with parts p1 up to the given number and a separate tail. With activePart set,
    /// p2 alone starts switched on.
    /// </summary>
    private static string WormScene(int parts, bool activePart)
    {
        var ids = Enumerable.Range(1, parts).Select(i => "\"@p" + i + ":Contenido\"");
        var objects = new List<string>
        {
            "{ \"id\": \"worm\", \"name\": \"Worm\", \"active\": false, \"transform\": { \"position\": [1, -1] }, \"components\": [ { \"type\": \"Contenido\" }, "
            + "{ \"type\": \"WormMovement\", \"fields\": { \"original_parts\": [" + string.Join(", ", ids) + "], \"butt\": \"@tail:Contenido\" } } ], "
            + "\"children\": [ { \"name\": \"pivot\" } ] }",
            Part("tail", false),
        };
        for (int i = 1; i <= parts; i++) objects.Add(Part("p" + i, activePart && i == 2));
        return "{ \"objects\": [ " + string.Join(", ", objects) + " ], \"rooms\": [ { \"id\": \"r1\", \"kind\": \"grid\", \"rows\": [\"...\", \"...\", \"...\"], "
            + "\"legend\": { \".\": { \"tiles\": \"data/tiles/grass\" } } } ] }";
    }

    /// <summary>
    /// The longest stage has 7 pieces, of which one is the tail, so 6 body parts are enough and 5
    /// are one short. A null warning marks the correct worm.
    /// </summary>
    public static TheoryData<int, bool, string?> BadWorms => new()
    {
        { 5, false, "scenes/bad_worm.json: object 'worm', component WormMovement: 5 body parts in 'original_parts', the longest stage needs 6" },
        { 6, true, "scenes/bad_worm.json: object 'worm', component WormMovement: the part 'object 'p2'' starts switched on" },
        { 6, false, null },
    };

    [Theory]
    [MemberData(nameof(BadWorms))]
    public void A_worm_short_of_parts_or_with_a_part_switched_on_at_start_is_reported_at_load(int parts, bool activePart, string? warning)
    {
        var op = LoadSceneText(Scene, WormScene(parts, activePart));

        Assert.True(op.IsDone);
        // Unlike a refused scene, a faulty worm still loads, and its fault appears as a warning.
        Assert.True(op.Error == null, op.Error?.Message);
        var warnings = LogSink.Entries.Where(e => e.Level == LogLevel.Warning && e.Message.Contains("WormMovement")).ToList();
        if (warning == null)
        {
            Assert.Empty(warnings);
            return;
        }
        Assert.Contains(warnings, e => e.Message.Contains(warning));
        // a part switched on at start is off again before anything is placed
        var part = Host.AllObjects(includeInactive: true).FirstOrDefault(o => o.Name == "p2");
        if (activePart) Assert.False(part!.ActiveSelf);
    }
}
