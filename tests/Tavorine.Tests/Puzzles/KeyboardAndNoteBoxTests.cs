/*
 * Plays two kinds of instrument through slides of the grid and checks what sounded by reading the
 * log. A keyboard steps a cursor over its keys with each slide along its axis, while a note box
 * sounds when a content arrives on the cell below it. A note box can report to a controller, which
 * gathers three notes into a phrase and raises an event according to the notes and to who played
 * them. The phrase tests skip the grid and feed the controller by hand, in the order block, then
 * report.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>A keyboard played by slides, note boxes pressed from below, and the phrases their controller listens for.</summary>
public class KeyboardAndNoteBoxTests : MoveTest
{
    /// <summary>
    /// Splitting at the quote marks puts the second quoted name at index 3: "'Keyboard' plays key
    /// 'Key 4'" gives "Key 4".
    /// </summary>
    private string[] Keys() => LogSink.Messages().Where(m => m.Contains(" plays key '"))
        .Select(m => m.Split('\'')[3]).ToArray();

    /// <summary>
    /// Builds a keyboard with its cursor as child 0 and the marks as children 1 to count, so an
    /// index is also the child number of its mark. The order of creation therefore matters.
    /// </summary>
    private static MusicKeyboard Keyboard(TestGrid g, MusicKeyboard.movement_type type, int count)
    {
        var o = new SceneObject("Keyboard");
        // Kept inactive until the children, the room and the axis are in place, so the component
        // does not come to life half set up.
        o.SetActive(false);
        o.Transform.Position = new Vector3(0, 10, 0);
        var cursor = new SceneObject("Cursor");
        cursor.Transform.SetParent(o.Transform, keepWorld: false);
        for (int i = 1; i <= count; i++)
        {
            var mark = new SceneObject("Mark " + i);
            mark.Transform.SetParent(o.Transform, keepWorld: false);
            mark.Transform.LocalPosition = new Vector3(i, 0, 0);
            // The keys are not children of the keyboard. Each stands at the world position of its
            // mark, (i, 10), with a collider one cell wide on the contents' layer.
            var key = new SceneObject("Key " + i) { Layer = Contenido.Layer };
            key.Transform.Position = new Vector3(i, 10, 0);
            key.AddComponent<BoxCollider>().Size = new Vector2(1, 1);
            key.AddComponent<MusicKey>().clip = new SoundEventRef("event:/SFX/key_" + i);
        }
        var k = o.AddComponent<MusicKeyboard>();
        k.area_of_work = g.Area;
        k.my_movement_type = type;
        o.SetActive(true);
        return k;
    }

    /// <summary>
    /// The index runs from 1 to 4 and wraps both ways: right from 4 sounds key 4 and leaves 1, left
    /// from 1 sounds key 1 and leaves 4. On the vertical axis, up steps forward and down steps
    /// back.
    /// </summary>
    public static TheoryData<MusicKeyboard.movement_type, int, string, string?, int> Plays => new()
    {
        // type, cursor before, the slide, the key that sounds (none), the cursor after
        { MusicKeyboard.movement_type.horizontal, 4, "right", "Key 4", 1 },
        { MusicKeyboard.movement_type.horizontal, 1, "left", "Key 1", 4 },
        { MusicKeyboard.movement_type.horizontal, 2, "right", "Key 2", 3 },
        { MusicKeyboard.movement_type.horizontal, 2, "up", null, 2 },
        { MusicKeyboard.movement_type.vertical, 2, "right", null, 2 },
        { MusicKeyboard.movement_type.vertical, 2, "up", "Key 2", 3 },
        { MusicKeyboard.movement_type.vertical, 1, "down", "Key 1", 4 },
    };

    [Theory]
    [MemberData(nameof(Plays))]
    public void A_slide_along_the_keyboards_axis_sounds_the_key_under_the_cursor_then_steps_it_with_wrapping(
        MusicKeyboard.movement_type type, int before, string dir, string? key, int after)
    {
        var g = Room("...", "..H");
        var k = Keyboard(g, type, 4);
        Frame();
        // Set after the first frame, so nothing done in that frame can replace it.
        k.index = before;
        Move(g, 0, 0, Dir(dir));
        Assert.Equal(key == null ? Array.Empty<string>() : new[] { key }, Keys());
        Assert.Equal(after, k.index);
        // The cursor itself has to stand on the mark of the new index, not just the number change.
        if (key != null) Assert.Equal(k.Transform.GetChild(after).Position, k.Transform.GetChild(0).Position);
    }

    [Fact]
    public void A_keyboard_outside_its_room_is_silent_and_one_without_keys_is_reported()
    {
        var g = new TestGrid().AddArea("Area", new[] { "..H" }, legend: Legend)
            .AddArea("Other", new[] { "..." }, new Vector3(0, -20, 0), legend: Legend).Start();
        var k = Keyboard(g, MusicKeyboard.movement_type.horizontal, 3);
        // The slide runs in the first room while the keyboard now listens to the second, so no key
        // sounds and the index stays at 1.
        k.area_of_work = g.Areas[1];
        // This one has no children at all, hence no cursor. It must give one warning and must not
        // disturb the slide that follows.
        var bare = new SceneObject("Bare keyboard").AddComponent<MusicKeyboard>();
        bare.area_of_work = g.Area;
        Frame();
        Move(g, 0, 0, Dir("right"));
        Assert.Empty(Keys());
        Assert.Equal(1, k.index);
        Assert.Single(LogSink.Messages(LogLevel.Warning), w => w.Contains("'Bare keyboard'") && w.Contains("cursor"));
    }

    /// <summary>
    /// Takes what follows the last slash and drops the message's last two characters, which leaves
    /// "box_a" for a path ending in /box_a.
    /// </summary>
    private string[] Notes() => LogSink.Messages().Where(m => m.Contains(" sounds 'event:/"))
        .Select(m => m[(m.LastIndexOf('/') + 1)..^2]).ToArray();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_note_box_sounds_once_per_arrival_below_it_and_with_a_controller_not_twice_in_a_phrase(bool controlled)
    {
        // the box on (2, 0); the crate on row -1 slides right under it, on, round and back
        var g = Room("..P.", "B...", "...H");
        var box = g.Content(2, 0).SceneObject.AddComponent<MusicKeyBox>();
        box.clips = new SoundEventRef[] { new("event:/SFX/box_a"), new("event:/SFX/box_b") };
        if (controlled) box.controller = new SceneObject("Controller").AddComponent<NoteBoxController>();
        Move(g, 0, -1, Dir("right"));
        Move(g, 0, -1, Dir("right")); // the crate arrives below: a press
        Assert.Equal(new[] { "box_a" }, Notes());
        Move(g, 3, -2, Dir("left")); // another line: the crate stays, no second press
        Assert.Single(Notes());
        // The row is four cells wide, so the crate goes from x = 2 to 3, wraps to 0, then 1, and
        // is back at 2: a second arrival below the box.
        Move(g, 0, -1, Dir("right"));
        Move(g, 0, -1, Dir("right"));
        Move(g, 0, -1, Dir("right"));
        Move(g, 0, -1, Dir("right")); // round the row and below again
        Assert.Equal(controlled ? new[] { "box_a" } : new[] { "box_a", "box_a" }, Notes());
        // With a controller the box stays blocked after its first note, because one note does not
        // finish a phrase.
        Assert.Equal(controlled, box.blocked);
        // The step from the first clip to the second works for a blocked box as well.
        g.Content(2, 0).Bump(MathX.Up, false); // a bump steps the note
        Assert.Equal(1, box.index);
    }

    /// <summary>
    /// Each event comes at most once in a case, and the order counts: deviations are heard only
    /// after the anthem, and the inspector ends it only after a citizen has deviated. Before that
    /// he counts as a solo player.
    /// </summary>
    public static TheoryData<string, string[], string[]> Phrases => new()
    {
        // each phrase: three notes, then who pressed each box ('h' the hero, 'c' a citizen, 'i' the inspector)
        { "the anthem", new[] { "010 hhh" }, new[] { "correct" } },
        { "a wrong first phrase", new[] { "011 hhh" }, new[] { "incorrect" } },
        { "wrong, then right", new[] { "011 hhh", "010 hhh" }, new[] { "incorrect", "correct" } },
        { "a solo deviation counts once", new[] { "010 hhh", "110 hhh", "111 hhh" }, new[] { "correct", "solo" } },
        { "the anthem again after it is nothing", new[] { "010 hhh", "010 chh" }, new[] { "correct" } },
        { "a citizen deviates", new[] { "010 hhh", "110 hch" }, new[] { "correct", "citizen" } },
        { "solo, then a citizen", new[] { "010 hhh", "110 hhh", "110 chh" }, new[] { "correct", "solo", "citizen" } },
        { "then the inspector ends it", new[] { "010 hhh", "110 hch", "111 hhh", "112 hhi", "112 hhi" }, new[] { "correct", "citizen", "inspector" } },
        { "the inspector before a citizen is a solo", new[] { "010 hhh", "110 ihh" }, new[] { "correct", "solo" } },
    };

    [Theory]
    [MemberData(nameof(Phrases))]
    public void The_controller_hears_the_anthem_then_deviations_alone_with_a_citizen_and_with_the_inspector(string name, string[] phrases, string[] events)
    {
        var c = new SceneObject("Controller").AddComponent<NoteBoxController>();
        var log = new List<string>();
        // All five events write to one list, so the test compares their order as well as their
        // number.
        c.correct_anthem.AddListener(() => log.Add("correct"));
        c.incorrect_anthem.AddListener(() => log.Add("incorrect"));
        c.solo_deviation_anthem.AddListener(() => log.Add("solo"));
        c.deviation_anthem.AddListener(() => log.Add("citizen"));
        c.inspector_anthem.AddListener(() => log.Add("inspector"));
        var boxes = Enumerable.Range(0, 3).Select(i => new SceneObject("Box " + i).AddComponent<MusicKeyBox>()).ToArray();
        foreach (var phrase in phrases)
            for (int i = 0; i < 3; i++)
            {
                // In "110 hch" the characters 0 to 2 are the notes and 4 to 6 the players, with
                // the space at 3 skipped.
                boxes[i].index = phrase[i] - '0';
                boxes[i].last_played_by = phrase[4 + i] switch { 'c' => "citizen", 'i' => "inspector", _ => "char" };
                boxes[i].Block();
                c.NotePlay(boxes[i]);
            }
        Assert.True(events.SequenceEqual(log), $"{name}: {string.Join(", ", log)}");
        // The third note closes a phrase, right or wrong: the buffer is emptied and the boxes are
        // released for the next one.
        Assert.All(boxes, b => Assert.False(b.blocked));
        Assert.Empty(c.buffer);
    }

    [Fact]
    public void A_controller_with_fewer_than_three_boxes_is_reported()
    {
        var c = new SceneObject("Lonely controller").AddComponent<NoteBoxController>();
        // The box is tied to the controller before the frame runs, so the warning counts it and
        // reports 1.
        new SceneObject("Box").AddComponent<MusicKeyBox>().controller = c;
        Frame();
        Assert.Single(LogSink.Messages(LogLevel.Warning), w => w.Contains("'Lonely controller'") && w.Contains("three boxes, 1"));
    }
}
