/*
 * Checks the rune overlay by playing keys into it and reading its index, line colours and movement
 * blockers. Room uses Build for the grid and canvas, loads the rune conversations beside the
 * shared story and wires a ShowRuneText2. A test then calls ShowRune, lets about half a second
 * pass for the opening, and steps on with Tap. The movement block count and _afterRuns show
 * whether closing gave the grid back and ran the caller's list.
 */
using Engine.Core;
using Engine.Dialogue;
using Engine.Events;
using Engine.Input;
using Engine.UI;
using Tavorine.Shell.Input;
using Tavorine.Story;

namespace Tavorine.Tests.Story;

/// <summary>The rune overlay read line by line with the confirm button and up and down.</summary>
public sealed class RuneTests : StoryTest
{
    private const string Runes = """
    { "conversations": [
      { "id": 20, "title": "Rune/Blank", "entries": [ { "id": 0 } ] },
      { "id": 21, "title": "Rune/Five", "entries": [
        { "id": 0, "links": [1] }, { "id": 1, "text": "First" }, { "id": 2, "text": "Second" },
        { "id": 3, "text": "Third" }, { "id": 4, "text": "Fourth" }, { "id": 5, "text": "Fifth" } ] } ] }
    """;

    private ShowRuneText2 _runes = null!;
    private int _afterRuns;
    private readonly EventList _after = new();

    /// <summary>
    /// Has to run first in a test, since it fills _runes. Both JSON texts are read into one
    /// database because System.Use is given a single one.
    /// </summary>
    private void Room()
    {
        Build("H.V");
        var db = new DialogueDatabase();
        var errors = new List<string>();
        DialogueDatabaseReader.Read(db, Story, "story.json", errors);
        DialogueDatabaseReader.Read(db, Runes, "runes.json", errors);
        Assert.Empty(errors);
        System.Use(db);
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        var overlay = new SceneObject("Rune Overlay");
        overlay.SetActive(false);
        var group = overlay.AddComponent<UIGroup>();
        var list = Child(overlay, "Lines", 800, 600);
        var template = Child(list, "Line", 800, 40).AddComponent<UIText>();
        _runes = overlay.AddComponent<ShowRuneText2>();
        _runes.ui_group = group;
        _runes.base_text = template;
        overlay.SetActive(true);
        _after.AddListener(() => _afterRuns++);
        Frames(2);
    }

    /// <summary>
    /// current_index counts from 1 and lines from 0, so at current_index 3 the line being read is
    /// Alpha(2).
    /// </summary>
    private float Alpha(int i) => _runes.lines[i].Color.A;

    private void Tap(Key key)
    {
        Script.Press(key);
        Frames(3);
    }

    [Fact]
    public void A_rune_with_only_its_start_entry_closes_half_a_second_after_opening_and_runs_the_callers_list()
    {
        Room();
        _runes.ShowRune("Rune/Blank", false, _after);
        Assert.True(G.Line.MovementBlocked());
        // 0.45 s falls just short of the half second and the further 0.1 s just past it, which
        // pins the closing time from both sides.
        Seconds(0.45f);
        Assert.True(_runes.showing_rune);
        Seconds(0.1f);
        Assert.False(_runes.showing_rune);
        Assert.Equal(0, G.Line.movement_block_count);
        Assert.Equal(1, _afterRuns);
        _runes.ShowRune("Rune/Blank", false, null); // a cleared list does not run again
        Seconds(0.6f);
        Assert.Equal(1, _afterRuns);
    }

    [Fact]
    public void A_confirm_held_at_the_opening_waits_for_its_release_then_presses_walk_on_and_the_last_closes()
    {
        Room();
        Script.KeyDown(Key.E);
        Frames(1);
        _runes.ShowRune("Rune/Five", false, _after);
        Seconds(0.6f);
        Assert.Equal(1, _runes.current_index);
        Script.KeyUp(Key.E); // this release only ends the wait
        Frames(3);
        Assert.Equal(1, _runes.current_index);
        Assert.True(_runes.showing_rune);

        Tap(Key.E);
        Assert.Equal(2, _runes.current_index);
        for (int i = 0; i < 3; i++) Tap(Key.DownArrow);
        Assert.Equal(5, _runes.current_index);
        Tap(Key.DownArrow); // stepping down stops at the last line
        Assert.True(_runes.showing_rune);
        Tap(Key.E);
        Assert.False(_runes.showing_rune);
        Assert.Empty(_runes.lines);
        Assert.Equal((0, 1), (G.Line.movement_block_count, _afterRuns));
    }

    [Fact]
    public void Up_shows_the_line_before_lines_below_stay_hidden_until_reached_and_far_lines_fade_out()
    {
        Room();
        _runes.ShowRune("Rune/Five", false, _after);
        Seconds(0.6f);
        Frames(3); // the wait for a release
        Seconds(1f);
        Assert.Equal((1f, 0f), (Alpha(0), Alpha(1)));
        Tap(Key.E);
        Tap(Key.E);
        Seconds(1f);
        Assert.Equal(3, _runes.current_index);
        Assert.Equal(0.5f, Alpha(0), 3);
        Assert.Equal(0f, Alpha(3));

        Tap(Key.UpArrow);
        Seconds(1f);
        Assert.Equal(2, _runes.current_index);
        Assert.Equal(1f, Alpha(1));
        Assert.Equal(0.75f, Alpha(2), 3); // reached before: greyed below
        Assert.Equal(0f, Alpha(3));
        Tap(Key.UpArrow);
        Tap(Key.UpArrow); // on the first line: the first again
        Seconds(1f);
        Assert.Equal(1, _runes.current_index);
        Assert.Equal(1f, Alpha(0));
        Assert.True(Alpha(4) <= 0f);
    }

    [Fact]
    public void An_overlay_switched_off_mid_reading_gives_the_grid_back()
    {
        Room();
        _runes.ShowRune("Rune/Five", true, _after);
        Seconds(0.6f);
        // No frame runs between this and the checks, so switching off must itself end the reading
        // and return the blocker.
        _runes.SceneObject.SetActive(false);
        Assert.False(_runes.showing_rune);
        Assert.Equal(0, G.Line.movement_block_count);
    }
}
