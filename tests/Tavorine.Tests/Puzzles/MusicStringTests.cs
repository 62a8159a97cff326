/*
 * Stretches strings between two posts in a grid room and checks the note, colour and width that
 * follow from their length. A content pushed across a string presses it silently and plucks it on
 * leaving, so the tests slide one column repeatedly and read the log between the moves. Two
 * collaborators are tested apart from the grid's strings: a control that completes once all its
 * strings are on target, and a label that collects three plucks, starts a conversation and holds
 * the input until it has cleared itself.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;
using Tavorine.Story;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Puzzles;

/// <summary>Strings between posts: notes from lengths, presses and plucks, the string control and the three-note label.</summary>
public class MusicStringTests : MoveTest
{
    // 'm' a movable post tagged "music"; 'Q' an immovable pillar
    private static readonly IReadOnlyDictionary<char, LegendEntry> StringLegend = new Dictionary<char, LegendEntry>(Legend)
    {
        ['m'] = new(Content: "templates/contents/box", SetUp: c => { c.SceneObject.Name = "Post"; c.contenido_tag = MusicString.PostTag; }),
    };

    /// <summary>
    /// Takes what follows the last slash and drops the message's last two characters, leaving
    /// "note_2" for a path ending in /note_2.
    /// </summary>
    private string[] Sounded() => LogSink.Messages().Where(m => m.Contains(" sounds 'event:/"))
        .Select(m => m[(m.LastIndexOf('/') + 1)..^2]).ToArray();

    /// <summary>
    /// The distance is rounded to whole cells, one is taken off, and the result is kept between 0
    /// and the second argument. So 3.5 gives 4 - 1 = 3, 0.5 gives 0 - 1 and is raised to 0, and 9
    /// gives 8 and is cut to 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 1)] // 2 - 1
    [InlineData(2f, 1)]
    [InlineData(2.5f, 1)] // halves go to the even neighbour: 2
    [InlineData(3f, 2)]
    [InlineData(3.5f, 3)] // 4
    [InlineData(4f, 3)]
    [InlineData(5f, 3)] // no note beyond the last clip
    [InlineData(9f, 3)]
    public void The_note_is_the_posts_distance_in_whole_cells_less_one_up_to_the_last_clip(float distance, int note) =>
        Assert.Equal(note, MusicString.NoteFor(distance, 3));

    /// <summary>
    /// Strings the two leftmost posts of the room together, so the rows must hold at least two 'm'.
    /// A test with a third post has to check which two were picked.
    /// </summary>
    private (TestGrid G, MusicString S) StringRoom(params string[] rows)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: StringLegend).Start();
        var posts = g.Cells.Where(c => c.myContenido.IsAlive() && c.myContenido.contenido_tag == MusicString.PostTag)
            .OrderBy(c => c.Transform.Position.X).Select(c => c.myContenido!).ToArray();
        var o = new SceneObject("String");
        o.AddComponent<LineRenderer>();
        var s = o.AddComponent<MusicString>();
        s.side_a = posts[0];
        s.side_b = posts[1];
        s.clips = new SoundEventRef[] { new("event:/SFX/note_1"), new("event:/SFX/note_2"), new("event:/SFX/note_3") };
        // One emitter per clip, each stopped at once, so that a playing emitter later on can only
        // have been started by the string.
        s.string_particles = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new SceneObject("Wave " + i).AddComponent<ParticleEmitter>();
            p.Stop(true, true);
            return p;
        }).ToArray();
        Frame();
        return (g, s);
    }

    /// <summary>
    /// The posts in "m..m.." are 3 apart, which gives note 2, yellow and half width. Note 3 is red
    /// and the thinnest; notes 0 and 1 share green and the widest line.
    /// </summary>
    public static TheoryData<string, int, MusicString.target, float> Looks => new()
    {
        { "m.m...", 1, MusicString.target.green, 0.75f },
        { "m..m..", 2, MusicString.target.yellow, 0.5f },
        { "m...m.", 3, MusicString.target.red, 0.25f },
        { "m....m", 3, MusicString.target.red, 0.25f },
        { "mm....", 0, MusicString.target.green, 0.75f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void A_string_takes_the_note_colour_and_width_of_its_length(string row, int note, MusicString.target colour, float width)
    {
        var (_, s) = StringRoom(row, ".....H");
        Assert.Equal(note, s.index_to_play);
        Assert.Equal(colour, s.current_string);
        Assert.Equal(width, s.line!.WidthMultiplier);
        Assert.Equal(colour switch { MusicString.target.yellow => MusicString.Yellow, MusicString.target.red => MusicString.Red, _ => MusicString.Green }, s.line.StartColor);
    }

    [Fact]
    public void A_content_pushed_onto_the_string_is_silent_and_plucks_it_with_the_notes_length_as_it_leaves()
    {
        // The posts stand on (0, -1) and (3, -1), and the box starts on (1, 0). Each slide down
        // column 1 moves it one cell: onto the string, off it, and then further away.
        var (g, s) = StringRoom(".B...", "m..m.", ".....", "....H");
        Move(g, 1, 0, Dir("down")); // the box onto the string
        Assert.Empty(Sounded());
        Assert.NotNull(s.col);
        Frame();
        Assert.Equal(new Vector3(1, -1, 0), s.line!.GetPosition(1)); // drawn bent through the box
        int plucks = 0;
        s.OnString.AddListener(() => plucks++);
        // Any slide may make the string look at its contents again, so a move elsewhere must not
        // count as the box leaving.
        Move(g, 4, -3, Dir("left")); // another line: the box presses on
        Assert.Empty(Sounded());
        Move(g, 1, 0, Dir("down")); // the box leaves
        // The posts are 3 apart, so the note is 2, and note 2 sounds the second clip.
        Assert.Equal(new[] { "note_2" }, Sounded());
        Assert.Equal(1, plucks);
        Assert.Null(s.col);
        // The box is already below the string, so this slide must not pluck it again.
        Move(g, 1, 0, Dir("down"));
        Assert.Single(Sounded());
    }

    [Theory]
    [InlineData("pillar")]
    [InlineData("post")]
    public void An_immovable_content_or_another_post_on_the_string_never_presses_it(string what)
    {
        var legend = what == "pillar" ? "P" : "m";
        var (g, s) = StringRoom("." + legend + "...", "m..m.", "....H");
        // The third post on (1, 0) lies left of the one on (3, -1), so the helper took it for the
        // string's right end. The proper end is put back here.
        if (what == "post") s.side_b = g.Content(3, -1);
        Move(g, 1, 0, Dir("down"));
        Assert.Null(s.col);
        Move(g, 1, 0, Dir("down"));
        Assert.Empty(Sounded());
    }

    [Fact]
    public void Posts_that_come_together_keep_the_note_and_look_they_had()
    {
        var (g, s) = StringRoom("m.m..", "....H");
        Assert.Equal(1, s.index_to_play);
        // Brings the left post from x = 0 to x = 1, one cell from the other. A string built at
        // that length would have note 0, as "mm...." has, so an index still at 1 shows that the
        // old note was kept.
        g.Content(0, 0).MoverContinuo(new Vector3(1, 0, 0), 0.1f, true, true);
        Seconds(0.2f);
        // The hero's slide gives the string a finished movement to react to once the posts are
        // close together.
        Move(g, 4, -1, Dir("up"));
        Assert.Equal(1, s.index_to_play);
        Assert.Equal(MusicString.target.green, s.current_string);
    }

    [Fact]
    public void The_string_control_completes_once_when_every_string_is_on_target()
    {
        var a = new SceneObject("A").AddComponent<MusicString>();
        var b = new SceneObject("B").AddComponent<MusicString>();
        var control = new SceneObject("Control").AddComponent<MusicStringControl>();
        control.strings = new MusicString?[] { a, b };
        int done = 0;
        control.OnComplete.AddListener(() => done++);
        // The control is called through the strings' own event, which this test connects. The
        // listener stays connected after completion, so the second a.OK() really asks the control
        // again.
        foreach (var st in new[] { a, b }) st.OnEnterTarget.AddListener(control.CheckStrings);
        a.OK();
        Assert.Equal(0, done);
        b.OK();
        Assert.Equal(1, done);
        // Completing switches the control's own object off.
        Assert.False(control.SceneObject.ActiveSelf);
        a.NOOK();
        a.OK();
        Assert.Equal(1, done);
    }

    /// <summary>
    /// Among these cases only three reds succeed; one other colour in any of the three places leads
    /// to the failure conversation.
    /// </summary>
    [Theory]
    [InlineData(new[] { MusicString.target.red, MusicString.target.red, MusicString.target.red }, "R | R | R", true)]
    [InlineData(new[] { MusicString.target.red, MusicString.target.yellow, MusicString.target.green }, "R | Y | G", false)]
    [InlineData(new[] { MusicString.target.green, MusicString.target.red, MusicString.target.red }, "G | R | R", false)]
    public void Three_plucks_start_the_success_or_failure_conversations_replay_with_the_input_held_and_clear(MusicString.target[] colours, string text, bool success)
    {
        var g = Room("...", "..H");
        var labelObj = new SceneObject("Label");
        var label = labelObj.AddComponent<AnthemLabelUpdate>();
        label.notes = Enumerable.Range(0, 3).Select(i =>
        {
            var slot = new SceneObject("Slot " + i);
            slot.Transform.SetParent(labelObj.Transform, keepWorld: false);
            // The order of the icons is what the label relies on: child 0 is red, 1 yellow and 2
            // green in each slot.
            foreach (var icon in new[] { "red", "yellow", "green" })
            {
                var io = new SceneObject(icon);
                io.Transform.SetParent(slot.Transform, keepWorld: false);
                new SceneObject("effect").Transform.SetParent(io.Transform, keepWorld: false);
                io.SetActive(false);
            }
            return slot.Transform;
        }).ToArray()!;
        var said = new List<string>();
        label.OkConvo = Convo("Ok", said);
        label.NoOkConvo = Convo("NoOk", said);
        var camera = new SceneObject("Notes camera");
        camera.SetActive(false);
        label.notes_camera = camera;

        var s = new SceneObject("String").AddComponent<MusicString>();
        // One string stands in for three plucks by changing its colour before each call. The first
        // two calls must not start a conversation; the third starts it at once, before a frame has
        // passed.
        for (int i = 0; i < 3; i++)
        {
            s.current_string = colours[i];
            label.UpdateText(s);
            if (i < 2) Assert.Empty(said);
        }
        Assert.Equal(text, label.text);
        Assert.Equal(new[] { success ? "Ok" : "NoOk" }, said);
        Assert.True(label.notes[0]!.GetChild(colours[0] switch { MusicString.target.red => 0, MusicString.target.yellow => 1, _ => 2 }).SceneObject.ActiveSelf);
        Frame();
        // The replay runs over time: input is held from the first frame, the camera is on about
        // 1.2 seconds later, and after two more seconds the camera is off and the block given
        // back.
        Assert.True(g.Line.movement_block_count > 0);
        Seconds(1.2f);
        Assert.True(camera.ActiveSelf);
        Seconds(2f);
        Assert.False(camera.ActiveSelf);
        Assert.Equal(0, g.Line.movement_block_count);
        // The text, the index and the icons all have to return to their start, or the next three
        // plucks would begin from a partly filled label.
        Assert.Equal(AnthemLabelUpdate.Cleared, label.text);
        Assert.Equal(0, label.index);
        Assert.All(label.notes, n => Assert.All(Enumerable.Range(0, 3), i => Assert.False(n!.GetChild(i).SceneObject.ActiveSelf)));
    }

    /// <summary>
    /// Gives each conversation one active trigger and one switched off. Both write to the list, so
    /// starting the inactive one would show up as an extra entry.
    /// </summary>
    private static Transform Convo(string name, List<string> said)
    {
        var parent = new SceneObject(name);
        var child = new SceneObject(name + " talk");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        var t = child.AddComponent<DialogueTrigger>();
        t.OnTrigger.AddListener(() => said.Add(name));
        var off = new SceneObject(name + " off");
        off.Transform.SetParent(parent.Transform, keepWorld: false);
        off.AddComponent<DialogueTrigger>().OnTrigger.AddListener(() => said.Add(name + " (switched off)"));
        off.SetActive(false);
        return parent.Transform;
    }

    [Fact]
    public void The_last_note_plays_its_own_particles_and_a_key_lying_on_the_string_neither_presses_nor_breaks_it()
    {
        // The posts are 4 apart, so the note is 3 and its emitter is the third, index 2: note n
        // goes with index n - 1.
        var (g, s) = StringRoom(".B...", "m...m", "....H");
        Assert.Equal(3, s.index_to_play);
        // The key shares the contents' layer and lies on the string's middle, so a check by layer
        // alone would take it for a press.
        var key = new SceneObject("Key") { Layer = Contenido.Layer };
        key.Transform.Position = new Vector3(2, -1, 0);
        key.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        key.AddComponent<MusicKey>();
        Move(g, 1, 0, Dir("down"));
        Assert.Same(g.Content(1, 0).GetComponent<Engine.Physics.Collider>(), s.col);
        Move(g, 1, 0, Dir("down"));
        Assert.Equal(new[] { "note_3" }, Sounded());
        Assert.True(s.string_particles[2]!.IsPlaying);
        Assert.False(s.string_particles[0]!.IsPlaying);
        // The wave is placed halfway between the posts at x = 0 and x = 4.
        Assert.Equal(new Vector3(2, -1, 0), s.string_particles[2]!.Transform.Position);
        // The string is free again although the key still lies on it.
        Assert.Null(s.col);
    }
}
