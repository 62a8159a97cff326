/*
 * Plays the opening comic with scripted key presses and checks what it holds and gives back, then
 * checks that a stored game skips it. The constructor keeps the comic switched on before a test
 * loads the main scene, and Confirm sends a press followed by a few frames so the comic can react.
 * The comic's index, its captions' alpha and the grid's block count show how far it has got.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Tests.Flow;

/// <summary>The main scene's opening comic: a new game opens with it, a continued game never does.</summary>
public class NewGameComicTests : FlowTest
{
    private const string Plays = "-- A NEW GAME: THE COMIC 'Opening Comic' PLAYS --";

    public NewGameComicTests() => KeepNewGameComic = true;

    private ScriptedInput? _script;

    /// <summary>
    /// Created on first use, when the test has its host running.
    /// </summary>
    private ScriptedInput Script => _script ??= new ScriptedInput(Host.GetSystem<InputSystem>());

    private static ComicCinematic Comic => Master.new_game_comic!;

    /// <summary>
    /// Relies on the scene's layout: the panels are the comic's children in order, and the caption
    /// is the second child of its panel.
    /// </summary>
    private static UIText Caption(int panel) => Comic.Transform.GetChild(panel).GetChild(1).SceneObject.GetComponent<UIText>()!;

    private void Confirm()
    {
        Script.Press(Key.E);
        Frames(3);
    }

    [Fact]
    public void A_new_game_opens_with_three_panels_that_hold_moves_and_turn_on_confirm_once_each_has_dropped_in()
    {
        LoadMain();
        RunUntil(() => Comic.on_cutscene);
        Assert.Contains(Plays, Trace);
        Assert.True(Master.game_started);
        Assert.Same(AreaNamed("Meadow"), Area.active_area);
        Assert.Equal(1, SlotLine.instance!.movement_block_count);
        Assert.Equal(3, Comic.max_index);
        // the first panel drops in; its caption comes with it, the later ones stay hidden
        Assert.True(Comic.is_showing);
        Assert.Equal(Localization.Get("comic.night"), Caption(0).Text);
        Assert.Equal(0f, Caption(2).Color.A);

        Confirm(); // during the drop: nothing
        Seconds(0.5f);
        // Still 1 after the drop has ended, so the early press was dropped and not kept for later.
        Assert.Equal(1, Comic.index);
        Assert.Equal(1f, Caption(0).Color.A, 3);
        Assert.Equal(0f, Caption(1).Color.A);
        Assert.True(SlotLine.instance.MovementBlocked());

        Confirm();
        // Each wait outlasts a panel's drop, because a press during the drop would be ignored and
        // the index would not reach 3.
        Seconds(0.6f);
        Confirm();
        Seconds(0.6f);
        Assert.Equal(3, Comic.index);
        Assert.True(SlotLine.instance.MovementBlocked());

        Confirm(); // after the last panel: into play
        Assert.False(Comic.on_cutscene);
        Assert.Equal(0, SlotLine.instance.movement_block_count);
        Assert.Equal(0, DialogueMainHandler.instance!.stand_by_count);
        // Play resumes at once, while the canvas is still fading; its alpha is read only after the
        // fade has had time to end.
        Seconds(0.6f);
        Assert.Equal(0f, Comic.canvas!.Alpha, 3);
        Assert.Single(Trace, Plays);
    }

    [Fact]
    public void A_continued_game_goes_straight_into_play_without_the_comic()
    {
        StoreGeneral(1, Lake, new Vector3(43, -21, 0));
        StoreScene(1, Lake);
        LoadMain();
        RunUntilPlaying();
        // Waits well into play so that a comic starting late would be noticed.
        Seconds(1.5f);

        Assert.DoesNotContain(Plays, Trace);
        Assert.False(Comic.on_cutscene || Comic.starting);
        Assert.Equal(0, Comic.index);
        Assert.Equal(0f, Comic.canvas!.Alpha);
        Assert.False(SlotLine.instance!.MovementBlocked());
    }
}
