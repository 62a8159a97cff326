/*
 * Checks how FollowBird flies, lands, saves and loads on a small grid, with time stepped by hand.
 * The Bird helper builds the grid, turns the box at (0, 0) into a bird and gives it a path from
 * MakePath. Tests then call MoveSequence, let time pass with Seconds or Frames, and read the bird,
 * the cells and the path's markers. The path's events write to one shared list, Path.Heard, so
 * both the events and their order can be compared. The saving tests run ContenidoSaver on the same
 * bird, and PlaceObjects must follow LoadData before the bird is checked on a cell.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Creatures;
using Tavorine.Level.Props;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;
using static Tavorine.Persistence.SaveManager2.SavedData;

namespace Tavorine.Tests.Level;

/// <summary>
/// A follow bird 'b' on a small room flying the stretches of its path "BirdPath". A path is written as one
/// string per stretch: the stretch's perch, then its waypoints, as cells "x,y" joined by " > "; a waypoint
/// ending in "!" ends the flight in this room.
/// </summary>
public class FollowBirdTests : MoveTest
{
    private static readonly Dictionary<char, LegendEntry> BirdLegend = new(Legend)
    {
        ['b'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Follow bird"),
    };

    /// <summary>
    /// Row r lies at y = -r, so the bird starts on (0, 0) and the hero on (0, -2). The rows the
    /// bird lands on hold no other content, so its landing cells are free.
    /// </summary>
    private static readonly string[] Room5 =
    {
        "b....",
        ".....",
        "H....",
    };

    /// <summary>
    /// The second stretch's perch repeats the first one's last waypoint, because the bird rests
    /// there between two calls: it perches on (2, -1) and then on (4, -1).
    /// </summary>
    private static readonly string[] TwoStretches = { "0,0 > 2,0 > 2,-1", "2,-1 > 4,-1" };

    /// <summary>
    /// Heard is the very list the event listeners add to, so it keeps growing while the bird flies
    /// and can be read at any moment of a test.
    /// </summary>
    internal sealed record Path(Transform Root, List<string> Heard)
    {
        public Transform Stretch(int i) => Root.GetChild(i);

        /// <summary>
        /// The point index counts waypoints from zero and leaves out the perch, which is the
        /// stretch's own position. In "0,0 &gt; 2,0 &gt; 2,-1", Marker(0, 1) is therefore the
        /// marker at (2, -1).
        /// </summary>
        public SceneObject Marker(int stretch, int point) => Root.GetChild(stretch).GetChild(point).GetChild(0).SceneObject;
    }

    /// <summary>
    /// Strips spaces and a closing "!" before splitting, so " 3,0! " gives (3, 0, 0); whether the
    /// waypoint ends the flight is tested separately, on the raw text.
    /// </summary>
    private static Vector3 Cell(string s)
    {
        var p = s.Trim().TrimEnd('!').Split(',');
        return new Vector3(float.Parse(p[0]), float.Parse(p[1]), 0);
    }

    /// <summary>The path object with its stretches, each with an event, and the path's own event; each event is heard by name.</summary>
    internal static Path MakePath(params string[] stretches)
    {
        var heard = new List<string>();
        var root = new SceneObject("BirdPath");
        // The root is off while the tree is put together and goes on only once its stretches,
        // markers and listeners are in place.
        root.SetActive(false);
        var done = root.AddComponent<GenericEvent>();
        done.OnExecute.AddListener(() => heard.Add("path flown"));
        for (int i = 0; i < stretches.Length; i++)
        {
            var cells = stretches[i].Split('>');
            var stretch = new SceneObject("stretch " + i);
            stretch.Transform.SetParent(root.Transform, keepWorld: false);
            stretch.Transform.Position = Cell(cells[0]);
            // The listener needs its own copy of the index. A lambda over the loop variable itself
            // would read its final value, and each stretch would report the same number.
            int n = i;
            stretch.AddComponent<GenericEvent>().OnExecute.AddListener(() => heard.Add("stretch " + n));
            for (int j = 1; j < cells.Length; j++)
            {
                var holder = new SceneObject("point " + j);
                holder.Transform.SetParent(stretch.Transform, keepWorld: false);
                // Set after parenting and as a world position, so waypoints are written in grid
                // cells and not relative to their stretch's perch.
                holder.Transform.Position = Cell(cells[j]);
                var marker = new SceneObject("marker");
                marker.Transform.SetParent(holder.Transform, keepWorld: false);
                // Markers begin switched off, and the bird switches one on as it reaches that
                // waypoint. An active marker is thus the proof that the waypoint was passed.
                marker.SetActive(false);
                if (cells[j].Trim().EndsWith('!'))
                {
                    var change = marker.AddComponent<FollowBirdAreaChange>();
                    change.on_leave_area = new Engine.Events.EventList();
                    change.on_leave_area.AddListener(() => heard.Add("left the room"));
                }
            }
        }
        root.SetActive(true);
        return new Path(root.Transform, heard);
    }

    /// <summary>
    /// Builds the scene most of these tests start from. The rows must have 'b' at the top left,
    /// since the bird is made from the content at (0, 0). The closing Frame lets the new components
    /// take their first step before a test calls them.
    /// </summary>
    private (TestGrid G, FollowBird Bird, Path Path) Bird(string[] rows, params string[] stretches)
    {
        var g = new TestGrid().AddArea("Area", rows, legend: BirdLegend).Start();
        var content = g.Content(0, 0);
        // The object is off while its components are added, so that the renderer, the id, the save
        // properties and the saver are all present when it is switched on again.
        content.SceneObject.SetActive(false);
        var bird = content.SceneObject.AddComponent<FollowBird>();
        bird.bird_renderer = content.rendererContenido;
        content.SceneObject.AddComponent<UniqueID>().uniqueId = "follow_bird";
        content.SceneObject.AddComponent<BirdSaveProperties>();
        content.SceneObject.AddComponent<ContenidoSaver>();
        content.SceneObject.SetActive(true);
        var path = MakePath(stretches);
        path.Root.SetParent(g.Area.other, keepWorld: true);
        bird.SetPathParent(path.Root);
        Frame();
        return (g, bird, path);
    }

    private static Contenido Me(FollowBird b) => b.bird_object!;

    [Fact]
    public void Each_call_flies_one_stretch_dropping_markers_and_perches_under_the_last_waypoint()
    {
        // The first stretch is 2 units to (2, 0) and then 1 unit down to (2, -1); the second is 2
        // units to (4, -1). The waits below are those lengths divided by Speed, plus a small
        // margin.
        var (g, bird, path) = Bird(Room5, TwoStretches);
        Assert.Same(Me(bird), g[0, 0].myContenido);

        bird.MoveSequence();
        // off the grid at once: its cell is free, and it draws above the contents while it flies
        Assert.Null(g[0, 0].myContenido);
        Assert.Null(Me(bird).mySlot);
        Assert.True(bird.is_moving);
        Assert.Equal(1, bird.bird_renderer!.SortingOrder);
        // The index moves on at take-off, not at landing, so during the flight it already names
        // the next stretch. The waypoint count within the stretch is inner_index, which goes back
        // to 0 on landing.
        Assert.Equal(1, bird.current_index);
        Assert.Equal(new[] { "stretch 0" }, path.Heard);
        Assert.False(path.Marker(0, 0).ActiveSelf);

        Seconds(2f / FollowBird.Speed + 0.02f);
        Assert.True(path.Marker(0, 0).ActiveSelf);
        Assert.False(path.Marker(0, 1).ActiveSelf);
        Assert.Equal(1, bird.inner_index);
        bird.MoveSequence(); // still flying: nothing
        Assert.Equal((1, 1), (bird.current_index, path.Heard.Count));

        Seconds(1f / FollowBird.Speed + 0.02f);
        Assert.True(path.Marker(0, 1).ActiveSelf);
        Assert.False(bird.is_moving);
        Assert.Same(Me(bird), g[2, -1].myContenido);
        Assert.Same(g[2, -1], Me(bird).mySlot);
        Assert.Equal((0, 0), (bird.bird_renderer.SortingOrder, bird.inner_index));

        bird.MoveSequence();
        Seconds(2f / FollowBird.Speed + 0.05f);
        Assert.Same(Me(bird), g[4, -1].myContenido);
        Assert.Null(g[2, -1].myContenido);
        Assert.Equal(new[] { "stretch 0", "stretch 1" }, path.Heard);

        // the path is flown: the next call runs its event once, later calls nothing
        for (int i = 0; i < 3; i++) bird.MoveSequence();
        // An index of -1 marks the path as finished. It is what keeps the path's own event from
        // running again on the second and third of these calls.
        Assert.Equal(-1, bird.current_index);
        Assert.Equal(new[] { "stretch 0", "stretch 1", "path flown" }, path.Heard);
        Assert.False(bird.is_moving);
        Assert.Same(Me(bird), g[4, -1].myContenido);
    }

    [Fact]
    public void A_flight_that_ends_while_a_line_slides_perches_only_once_the_slide_is_over()
    {
        var (g, bird, _) = Bird(Room5, "0,0 > 1,-1");
        // The slide is stretched to a full second so that the bird, with about 1.41 units to fly,
        // arrives well before it ends.
        g.Line.duracionTraslado = 1f;
        Start(g, g[0, -2], MathX.Right); // the hero's row, away from where the bird lands
        Frame();
        Assert.True(g.Line.on_movement);
        bird.MoveSequence();
        Seconds(0.5f);
        // The bird has reached its last waypoint, yet it still counts as moving and has no cell:
        // taking one while a line is sliding is put off.
        Assert.Equal(new Vector3(1, -1, 0), bird.Transform.Position);
        Assert.True(g.Line.on_movement);
        Assert.Null(Me(bird).mySlot);
        Assert.True(bird.is_moving);

        // Landing is not part of the slide's end; the bird needs frames of its own afterwards to
        // notice that the line is at rest.
        RunToEnd(g);
        Frames(2);
        Assert.False(bird.is_moving);
        Assert.Same(Me(bird), g[1, -1].myContenido);
        Assert.Same(g.Hero, g[1, -2].myContenido);
    }

    [Fact]
    public void A_waypoint_that_leaves_the_room_ends_the_flight_there_unperched_and_later_calls_do_nothing()
    {
        // Of three waypoints the middle one is the exit, so a bird that flew on would show itself
        // at (4, 0) or by its second marker.
        var (g, bird, path) = Bird(Room5, "0,0 > 3,0! > 4,0", "4,0 > 4,-1");
        bird.MoveSequence();
        Seconds(3f / FollowBird.Speed + 0.1f);
        Assert.Equal(new[] { "stretch 0", "left the room" }, path.Heard);
        Assert.Equal(new Vector3(3, 0, 0), bird.Transform.Position);
        Assert.True(path.Marker(0, 0).ActiveSelf);
        Assert.False(path.Marker(0, 1).ActiveSelf); // the rest of the stretch is never flown

        Seconds(2f);
        // The bird stays in the moving state for good here, and a call during a flight does
        // nothing. That is why the second stretch never starts and the index stays at 1.
        Assert.True(bird.is_moving);
        Assert.Null(Me(bird).mySlot);
        Assert.Null(g[3, 0].myContenido);
        bird.MoveSequence();
        Assert.Equal(1, bird.current_index);
        Assert.Equal(2, path.Heard.Count);
    }

    [Fact]
    public void A_stretch_without_waypoints_runs_its_event_and_lands_the_bird_again_at_once()
    {
        var (g, bird, path) = Bird(Room5, "0,0");
        // No time passes between this call and the checks: with nothing to fly to, take-off and
        // landing both happen inside MoveSequence, and the bird is back on the cell it left.
        bird.MoveSequence();
        Assert.Equal(new[] { "stretch 0" }, path.Heard);
        Assert.False(bird.is_moving);
        Assert.Same(Me(bird), g[0, 0].myContenido);
        Assert.Equal(1, bird.current_index);
    }

    // ---- the saved piece ----

    [Theory]
    [InlineData(0, 0, "0&BirdPath", 0, 0)]    // not flown yet: its first perch
    [InlineData(1, 1, "1&BirdPath", 2, -1)]   // one stretch flown: the perch of the next
    [InlineData(2, 2, "2&BirdPath", 4, -1)]   // every stretch flown: the last point of the last
    [InlineData(2, 3, "-1&BirdPath", 4, -1)]  // finished: only moved under its room
    public void The_birds_piece_round_trips_through_its_saver_and_puts_it_back_where_it_perched(int flights, int calls, string piece, int x, int y)
    {
        var (g, bird, _) = Bird(Room5, TwoStretches);
        // Only the first 'flights' calls are given time to fly. In the last case the third call
        // comes after both stretches, so it finishes the path and turns the index from 2 into -1.
        for (int i = 0; i < calls; i++)
        {
            bird.MoveSequence();
            if (i < flights) Seconds(1.5f);
        }
        var saver = bird.GetComponent<ContenidoSaver>()!;
        var entry = saver.SaveData();
        // The bird's piece is its index and path name joined by "&", and it closes the saver's
        // general data.
        Assert.EndsWith(";0;" + piece + ";", entry.generalData);
        var record = new SaveManager2.SavedData { all_objects_list = { entry } };
        var json = SaveRecordJson.ToJson(record);
        var back = SaveRecordJson.Read<SaveManager2.SavedData>(System.Text.Encoding.UTF8.GetBytes(json)).all_objects_list[0];

        // a fresh scene: the bird unplaced somewhere else, nothing flown
        var cell = Me(bird).mySlot;
        // The cell is emptied as well as the bird's link to it; otherwise the final check could
        // find the bird where it had been left all along.
        if (cell != null && cell.myContenido == Me(bird)) cell.myContenido = null;
        Me(bird).mySlot = null;
        bird.Transform.SetParent(null, keepWorld: true);
        bird.Transform.Position = new Vector3(3, -2, 0);
        bird.current_index = 0;
        // With the reference gone, LoadData has to find the path in the scene by the name in the
        // piece.
        bird.path_parent = null;

        saver.LoadData(back);
        Assert.Equal((flights == calls ? flights : -1, "BirdPath"), (bird.current_index, bird.path_parent!.SceneObject.Name));
        Assert.Same(g.Area.other, bird.Transform.Parent);
        // Loading sets the index, path, parent and position; this call then puts the bird on the
        // cell at that position. For "2&BirdPath" there is no third stretch to give a perch, so
        // the position is the last waypoint, (4, -1).
        g.Master.PlaceObjects();
        // finished, it keeps the place its saver gave it
        Assert.Same(Me(bird), g[x, y].myContenido);
    }

    [Theory]
    [InlineData("x&BirdPath", "whole number")]
    [InlineData("1", "no stretch index and path name")]
    [InlineData("1&", "no stretch index and path name")]
    [InlineData("1&Bird&Path", "no stretch index and path name")]
    [InlineData("1&Nowhere", "'Nowhere' was not found")]
    [InlineData("3&BirdPath", "does not fit")]
    [InlineData("-2&BirdPath", "does not fit")]
    public void A_piece_that_does_not_read_fails_naming_it_and_leaves_the_bird_as_it_is(string piece, string message)
    {
        // With two stretches, indices from -1 to 2 load in the round-trip test, so 3 and -2 are
        // the nearest values on either side that must be refused.
        var (g, bird, path) = Bird(Room5, TwoStretches);
        bird.MoveSequence();
        Seconds(1.5f);
        var saver = bird.GetComponent<ContenidoSaver>()!;
        var before = (bird.Transform.Position, bird.Transform.Parent, bird.current_index, bird.path_parent, Me(bird).puede_moverse, bird.SceneObject.ActiveSelf);

        // The rest of the entry is readable and differs from the bird's state: inactive, other
        // flags, position (9, 9). If the saver applied any of it before reading the bad piece, the
        // comparison with 'before' would fail.
        var ex = Record.Exception(() => saver.LoadData(new ObjectData
        {
            uniqueId = "follow_bird", is_active = false, generalData = "False;1;" + piece + ";", pos_x = 9, pos_y = 9,
        }));
        Assert.NotNull(ex);
        Assert.Contains(message, ex.Message);
        Assert.Equal(before, (bird.Transform.Position, bird.Transform.Parent, bird.current_index, bird.path_parent, Me(bird).puede_moverse, bird.SceneObject.ActiveSelf));
        Assert.Same(Me(bird), g[2, -1].myContenido);
        Assert.NotNull(path);
    }

    [Fact]
    public void A_bird_without_a_path_saves_none_and_none_changes_nothing()
    {
        var (_, bird, _) = Bird(Room5, TwoStretches);
        bird.path_parent = null;
        var props = bird.GetComponent<BirdSaveProperties>()!;
        Assert.Equal("none", props.Save());
        // A value other than 0, so that a Load that reset the index would be noticed.
        bird.current_index = 1;
        props.Load("none");
        Assert.Equal((1, (Transform?)null), (bird.current_index, bird.path_parent));
    }
}
