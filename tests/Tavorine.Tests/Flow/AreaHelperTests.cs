/*
 * Tests the helpers attached to a grid area: resetting it on demand or after repeated refused
 * moves, showing an object only in some areas, choosing its music by condition and marking water.
 * Each test builds a small room, adds the helper to the area's object or to one of its own, then
 * calls it or raises the movement and area events it listens to. Contents are first moved off
 * their start cells so that a reset has something to undo. SlotLine's events, Area.active_area and
 * Conditions.Evaluator are static, so the helpers are reached through them without a direct
 * reference.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Flow;

public class AreaHelperTests : GridTest
{
    /// <summary>A room whose boxes started at (0, 0) and (2, 0) and now stand at (2, 0) and (1, 0); the hero below.</summary>
    private static (TestGrid Grid, Contenido A, Contenido B) ShuffledRoom()
    {
        var g = TestGrid.Build("B.B", "H..");
        var (a, b) = (g.Content(0, 0), g.Content(2, 0));
        // The box b has to leave (2, 0) before a is put there, or the two would meet on one cell.
        g[1, 0].AsignarContenido(b);
        g[2, 0].AsignarContenido(a);
        return (g, a, b);
    }

    [Fact]
    public void An_area_reset_puts_every_content_back_on_its_start_cell_even_when_the_starts_are_taken_in_turn()
    {
        // cell by cell, b would go home first and push a into the cell b just left, which is never visited again
        var (g, a, b) = ShuffledRoom();
        var reset = g.Area.SceneObject.AddComponent<ResetArea>();

        reset.ResetAll();

        Assert.Same(a, g[0, 0].myContenido);
        Assert.Same(b, g[2, 0].myContenido);
        Assert.Null(g[1, 0].myContenido);
        Assert.Same(g[0, 0], a.mySlot);
        Assert.Same(g.Hero, g[0, -1].myContenido); // no cell for the hero: she stays
    }

    [Fact]
    public void An_area_reset_with_a_hero_cell_moves_her_there_and_her_old_cell_forgets_her()
    {
        var (g, _, _) = ShuffledRoom();
        var reset = g.Area.SceneObject.AddComponent<ResetArea>();
        reset.default_player_slot = g[2, -1];

        reset.ResetAll();

        Assert.Same(g[2, -1], g.Hero!.mySlot);
        Assert.Same(g.Hero, g[2, -1].myContenido);
        Assert.Null(g[0, -1].myContenido);
    }

    /// <summary>
    /// A condition that is empty or holds only a comment counts as no condition. A real one is
    /// refused until the evaluator says it holds, which the second half shows by accepting exactly
    /// this text.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("  -- only a comment\n", true)]
    [InlineData("Variable[\"gate_open\"] == true", false)]
    public void A_reset_is_offered_when_its_condition_is_blank_or_holds(string condition, bool offered)
    {
        var g = TestGrid.Build("H.");
        var reset = g.Area.SceneObject.AddComponent<ResetArea>();
        reset.resetCondition = condition;
        Assert.Equal(offered, reset.CanReset());

        Conditions.Evaluator = c => c == condition;
        Assert.True(reset.CanReset());
    }

    /// <summary>
    /// The order matters: the cover and the reset component are added before Start, and the box is
    /// moved after it, so that (0, 0) is recorded as its start cell and (0, -1) is a place to be
    /// reset from. Content(0, 0) goes on returning this box wherever it stands.
    /// </summary>
    private static (TestGrid Grid, ResetIfBlocked Stuck, Transition Cover) StuckRoom()
    {
        var g = new TestGrid().AddArea("A", new[] { "BH.", "..." }).AddArea("Other", new[] { ".." }, new Vector3(9, 0, 0));
        g.Activate();
        var cover = g.Line.SceneObject.AddComponent<Transition>();
        var stuck = g.Areas[0].SceneObject.AddComponent<ResetIfBlocked>();
        stuck.default_player_slot = g[2, -1];
        g.Start();
        g[0, -1].AsignarContenido(g.Content(0, 0)); // the box is away from its start
        return (g, stuck, cover);
    }

    /// <summary>
    /// Raises the cancelled-move event directly, so a test can count refusals without building
    /// walls that would refuse a real move.
    /// </summary>
    private static void Refuse(Vector3 d) => SlotLine.RaiseMovementCancelled(d);

    [Fact]
    public void Four_refused_moves_from_one_cell_reset_the_area_behind_a_short_cover()
    {
        var (g, _, cover) = StuckRoom();
        Refuse(MathX.Up);
        Refuse(MathX.Left);
        Refuse(MathX.Down);
        // Three refusals leave the box where it was; the fourth starts the reset at once, with the
        // input held and the cover running.
        Assert.Same(g.Content(0, 0), g[0, -1].myContenido);

        Refuse(MathX.Right);
        Assert.True(g.Line.MovementBlocked());
        Assert.True(cover.transition_running);
        // The whole reset, cover included, has to be over in 0.15 seconds, with the box home, the
        // hero on the default cell and the input free.
        Seconds(0.15f);

        Assert.Same(g.Content(0, 0), g[0, 0].myContenido);
        Assert.Same(g[2, -1], g.Hero!.mySlot);
        Assert.False(cover.transition_running);
        Assert.False(g.Line.MovementBlocked());
    }

    /// <summary>
    /// These texts are also the case labels of the switch below; one that matches no label would
    /// run with no interruption and end in a reset.
    /// </summary>
    public static TheoryData<string> NotStuck => new() { "a completed move between", "another cell between", "another area active" };

    [Theory]
    [MemberData(nameof(NotStuck))]
    public void Refusals_count_only_from_one_cell_without_a_completed_move_and_only_in_the_components_area(string interruption)
    {
        var (g, stuck, _) = StuckRoom();
        Refuse(MathX.Up);
        Refuse(MathX.Left);
        switch (interruption)
        {
            case "a completed move between": SlotLine.RaiseEndPass(); break;
            case "another cell between":
                // This case makes five refusals in all, three from (1, 0) and two from (1, -1), so
                // no single cell reaches four.
                Refuse(MathX.Down);
                g.Hero!.PlaceHere(g[1, -1]);
                break;
            case "another area active": Area.active_area = g.Areas[1]; break;
        }
        Refuse(MathX.Down);
        Refuse(MathX.Right);
        Seconds(0.3f);

        Assert.Same(g.Content(0, 0), g[0, -1].myContenido);
        Assert.False(g.Line.MovementBlocked());
        // The cell remembered for counting has to be the one the hero stands on now, which shows
        // that counting started afresh there.
        if (interruption != "another area active") Assert.Same(g.Hero!.mySlot, stuck.prev_slot);
    }

    [Fact]
    public void An_object_shown_in_some_areas_follows_the_area_changes_and_keeps_its_state_until_the_first()
    {
        var g = new TestGrid().AddArea("A", new[] { "H." }).AddArea("B", new[] { ".." }, new Vector3(5, 0, 0)).AddArea("C", new[] { ".." }, new Vector3(9, 0, 0));
        g.Activate();
        var sign = new SceneObject("Sign");
        var show = new SceneObject("Show on B").AddComponent<ShowOnArea>();
        show.toggle_object = sign;
        show.area = new[] { g.Areas[1] };
        Assert.True(sign.ActiveSelf);

        // Start shows area A, which is the first area change the component hears. A is not in its
        // list, so the sign goes off; before that its state is untouched.
        g.Start();
        Assert.False(sign.ActiveSelf);
        g.Areas[1].ShowArea();
        Assert.True(sign.ActiveSelf);
        g.Areas[2].ShowArea();
        Assert.False(sign.ActiveSelf);
    }

    [Fact]
    public void The_first_music_choice_that_holds_replaces_the_areas_own_and_none_keeps_it()
    {
        var g = TestGrid.Build("H.");
        var area = g.Area;
        area.main_track = new SoundEventRef("event:/Music/area_outside");
        area.melody_layer = AudioController.melody_layer.outside;
        var music = area.SceneObject.AddComponent<AreaMusic>();
        music.conditions = new[]
        {
            new AreaMusic.music_condition { luaCondition = "Variable[\"storm\"] == true", audio_event = new SoundEventRef("event:/Music/area_dungeon"), melody_layer = AudioController.melody_layer.dungeon },
            new AreaMusic.music_condition { luaCondition = "Variable[\"night\"] == true", audio_event = new SoundEventRef("event:/Music/area_temple"), melody_layer = AudioController.melody_layer.temple },
        };

        // Neither condition holds yet, so the area keeps the track it was given.
        area.UpdateAudio();
        Assert.Equal("event:/Music/area_outside", area.main_track.Path);

        Conditions.Evaluator = c => c.Contains("night");
        Assert.Same(music.conditions[1], music.GetMusic());
        area.UpdateAudio();
        // The choice is written into the area itself, both track and layer, so its earlier values
        // are gone after this call.
        Assert.Equal(("event:/Music/area_temple", AudioController.melody_layer.temple), (area.main_track.Path, area.melody_layer));

        // a level script picks a choice for the active area
        music.ChangeMusicLayer(0);
        Assert.Equal(AudioController.melody_layer.dungeon, area.melody_layer);
    }

    [Fact]
    public void A_water_trigger_takes_the_area_of_its_parent_and_the_water_layer()
    {
        var g = TestGrid.Build("H.");
        var water = new SceneObject("Water");
        water.Transform.SetParent(g.Area.Transform, keepWorld: false);
        var trigger = water.AddComponent<WaterAreaTrigger>();
        // The trigger finds its area through its parent, so it must be parented before this frame
        // runs.
        Frame();
        Assert.Same(g.Area, trigger.myArea);
        Assert.Equal(WaterAreaTrigger.Layer, water.Layer);
    }
}
