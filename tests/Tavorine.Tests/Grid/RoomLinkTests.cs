/*
 * Checks how a SlotLink ties two distant cells together: neighbour lookup across the gap, the
 * areas it joins, and the exit markers it shows. Most tests build a grid with a gap, add the link
 * before Start, and then read the links on both cells, because a connection is stored at each end.
 * Later calls on the same link retarget it, disable it or hide its markers, and both ends must
 * follow. The marker contrast test stands apart and works on the shipped sprites and tile sets
 * alone.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class RoomLinkTests : GridTest
{
    // two areas: A is grass at x 0..2, B is stone at x 5..7, both on row y = 0
    private TestGrid TwoRooms(string a = "H..", string b = "...")
    {
        // Copies the default legend and changes only the floor character, so that B's cells are
        // stone while the other characters keep their meaning.
        var b2 = new Dictionary<char, LegendEntry>(TestGrid.DefaultLegend) { ['.'] = new(TestGrid.Stone) };
        return new TestGrid()
            .AddArea("A", new[] { a })
            .AddArea("B", new[] { b }, new Vector3(5, 0, 0), TestGrid.Stone, b2);
    }

    [Fact]
    public void A_link_joins_both_cells_both_ways_and_connects_their_areas()
    {
        var g = TwoRooms();
        g.Link(2, 0, MathX.Right, 5, 0);
        g.Start();

        Assert.Same(g[5, 0], g[2, 0].links.right);
        Assert.Same(g[2, 0], g[5, 0].links.left);
        Assert.Same(g[5, 0], g[2, 0].GetSlot(MathX.Right));
        Assert.Same(g[2, 0], g[5, 0].GetSlot(MathX.Left));
        var (a, b) = (g.Areas[0], g.Areas[1]);
        Assert.Contains(b, a.connected_with);
        Assert.Contains(a, b.connected_with);
        // No cells lie at x 3 and 4, so the line can only reach six cells (0, 1, 2, 5, 6, 7) by
        // passing through the link.
        var line = SlotUtils.GetEntireLine(MathX.Right, g[0, 0], false);
        Assert.Equal(6, line.Count);
    }

    public static TheoryData<string, float, float> Markers => new()
    {
        // direction, rotation of the marker on the link's cell, rotation of the one on the target
        { "up", 180f, 0f }, { "down", 0f, 180f }, { "right", 90f, 270f }, { "left", 270f, 90f },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void Exit_markers_face_the_door_on_both_cells_in_each_zone_colour(string dir, float rot1, float rot2)
    {
        // The discard arm stands for "left", so a misspelt direction in the table would run as
        // left.
        var d = dir switch { "up" => MathX.Up, "down" => MathX.Down, "right" => MathX.Right, _ => MathX.Left };
        var g = TwoRooms();
        var link = g.Link(1, 0, d, 6, 0);
        g.Start();
        Frame();

        // The two rotations are always half a turn apart: for "right" the link's cell has 90 and
        // the target 270.
        Assert.Equal(rot1, link.exit1!.Transform.Rotation, 3);
        Assert.Equal(g[1, 0].Transform.Position, link.exit1.Transform.Position);
        Assert.Equal(rot2, link.exit2!.Transform.Rotation, 3);
        Assert.Equal(g[6, 0].Transform.Position, link.exit2.Transform.Position);
        Assert.StartsWith("EXIT 1 FOR ", link.exit1.Name);
        Assert.StartsWith("EXIT 2 FOR ", link.exit2.Name);
        // Each marker hangs under the zone child of its own cell and takes the colour of that
        // cell's area, so the two can differ in colour.
        Assert.Same(g[1, 0].zone_child_slot!.Transform, link.exit1.Transform.Parent);
        Assert.Same(g[6, 0].zone_child_slot!.Transform, link.exit2.Transform.Parent);
        Assert.Equal(g.Areas[0].tileType!.top_color, link.exit1.GetComponent<SpriteRenderer>()!.Color);
        Assert.Equal(g.Areas[1].tileType!.top_color, link.exit2.GetComponent<SpriteRenderer>()!.Color);
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each channel is made linear, then weighted. The
    /// weights add up to 1, so black gives 0 and white gives 1. Alpha plays no part.
    /// </summary>
    private static double Luminance(Color c)
    {
        static double Lin(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);
    }

    /// <summary>
    /// The lighter colour always goes on top, so the order of the arguments does not matter. Equal
    /// colours give 1; white on black gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    public static TheoryData<string> Floors => new() { "grass", "sand", "stone", "water", "wood" };

    [Theory]
    [MemberData(nameof(Floors))]
    public void An_exit_marker_stands_out_against_every_floor_of_the_world(string floor)
    {
        var set = Engine.Scenes.Assets.Load<TileObject>("data/tiles/" + floor);
        var sprites = SpriteDefinitionReader.LoadDirectory(System.IO.Path.Combine(TestContent.GameContentRoot, "sprites")).ToDictionary(d => d.Name);
        // the floor as drawn: its tile's fill under the set's tint
        var tile = sprites[set.sprites[0].Name].Parts[0];
        var ground = tile.Fill!.Value * set.color;
        // the marker as drawn: each part under the zone's tint; the door must read against the floor
        var marker = sprites["door-shadow"];
        foreach (var part in marker.Parts)
        {
            var body = part.Fill!.Value * set.top_color;
            // 4.5 is the WCAG AA ratio for normal text. Every part of the marker has to reach it,
            // while the height check after the loop needs just one tall part.
            Assert.True(Contrast(body, ground) >= 4.5, $"{part.Name} on {floor}: contrast {Contrast(body, ground):0.0}");
            Assert.True(part.OutlineWidth >= 2.5f, $"{part.Name}: its rim is too thin to see");
        }
        Assert.True(marker.Parts.Max(p => p.Size.Y) >= 16, "the marker is a thin line");
    }

    [Fact]
    public void With_several_directions_set_the_first_of_up_down_right_left_counts()
    {
        var g = TwoRooms();
        var link = g.Link(1, 0, MathX.Right, 6, 0);
        // Right was already set by Link, so two directions are now on. Up wins, and the back link
        // on the target is its opposite, down, wherever the target really lies.
        link.up = true;
        g.Start();
        Assert.Same(g[6, 0], g[1, 0].links.up);
        Assert.Null(g[1, 0].links.right);
        Assert.Same(g[1, 0], g[6, 0].links.down);
    }

    [Fact]
    public void Reconnecting_to_a_new_target_clears_the_old_back_link_so_the_old_target_has_its_neighbour_again()
    {
        var g = TwoRooms(b: "...");
        var link = g.Link(2, 0, MathX.Right, 6, 0);
        g.Start();
        Assert.Same(g[2, 0], g[6, 0].GetSlot(MathX.Left)); // the back link, not the physical cell (5, 0)

        // Setting a new target changes no cell by itself; SetConnection has to run again. It must
        // also clear the left link of (6, 0), or that cell would go on leading to (2, 0) instead
        // of (5, 0).
        link.manual_slot_set = g[7, 0];
        link.SetConnection();
        Assert.Same(g[7, 0], g[2, 0].links.right);
        Assert.Same(g[2, 0], g[7, 0].links.left);
        Assert.Null(g[6, 0].links.left);
        Assert.Same(g[5, 0], g[6, 0].GetSlot(MathX.Left));
    }

    [Fact]
    public void A_link_inside_one_area_connects_no_areas()
    {
        // The blank leaves x 3 without a cell, so (2, 0) and (4, 0) are neighbours only through
        // the link.
        var g = new TestGrid().AddArea("A", new[] { "H.. ..." });
        g.Link(2, 0, MathX.Right, 4, 0);
        g.Start();
        Assert.Empty(g.Area.connected_with);
        Assert.Same(g[4, 0], g[2, 0].GetSlot(MathX.Right));
    }

    [Fact]
    public void A_target_without_an_area_keeps_the_cell_links_warns_and_joins_no_areas()
    {
        var g = new TestGrid().AddArea("A", new[] { "H.." });
        var loose = new SceneObject("loose");
        loose.Transform.Position = new Vector3(9, 0, 0);
        // Makes the object a cell without putting it in any area, so the link can find a target at
        // (9, 0) but no area to join.
        CellFactory.Fill(loose);
        var link = g.Link(2, 0, MathX.Right, 9, 0);
        g.Start();

        Assert.True(LogSink.Contains("CHECK CONNECTION", LogLevel.Warning));
        // Both flags end up true: the cells are joined and the link counts as complete, and only
        // the joining of areas is left out.
        Assert.True(link.cancel_init);
        Assert.True(link.init_complete);
        Assert.Same(loose.GetComponent<Slot>(), g[2, 0].links.right);
        Assert.Empty(g.Area.connected_with);
    }

    [Fact]
    public void A_link_that_finds_no_target_connects_nothing_and_says_so()
    {
        var g = new TestGrid().AddArea("A", new[] { "H.." });
        var link = g.Link(2, 0, MathX.Right, 40, 40);
        g.Start();
        Assert.Null(g[2, 0].links.right);
        // Unlike the target without an area, a missing target leaves the link incomplete.
        Assert.False(link.init_complete);
        Assert.True(LogSink.Contains("finds no target cell", LogLevel.Warning));
    }

    [Fact]
    public void Disabling_the_connection_marks_both_ends_so_line_walks_take_the_physical_neighbours()
    {
        var g = TwoRooms();
        var link = g.Link(2, 0, MathX.Right, 5, 0);
        g.Start();
        link.DisableConnection(true);
        Assert.True(g[2, 0].disable_connection);
        Assert.True(g[5, 0].disable_connection);
        // With the flag set the lookup takes the physical neighbour at x 3, where there is no
        // cell. GetSlotLoop still arrives at (5, 0).
        Assert.Null(g[2, 0].GetSlot(MathX.Right));
        Assert.Same(g[5, 0], g[2, 0].GetSlotLoop(MathX.Right));
        link.DisableConnection(false);
        Assert.Same(g[5, 0], g[2, 0].GetSlot(MathX.Right));
    }

    [Fact]
    public void Markers_hide_with_a_hole_only_once_the_link_has_connected_and_come_back_placed()
    {
        var g = TwoRooms();
        var link = g.Link(2, 0, MathX.Right, 5, 0);
        g.Activate();
        Frame(); // first frame: marker 1 made, nothing connected yet
        link.HideExit();
        Assert.True(link.exit1!.ActiveSelf);

        g.Start();
        link.HideExit();
        Assert.False(link.exit1.ActiveSelf);
        Assert.False(link.exit2!.ActiveSelf);
        // Moves the marker away on purpose: ShowExit has to put it back on its cell, not just
        // switch it on.
        link.exit2.Transform.Position = new Vector3(50, 50, 0);
        link.ShowExit();
        Assert.True(link.exit1.ActiveSelf && link.exit2.ActiveSelf);
        Assert.Equal(g[5, 0].Transform.Position, link.exit2.Transform.Position);
    }

    [Fact]
    public void Icon_names_and_the_inverted_colour()
    {
        var link = new SceneObject("l").AddComponent<SlotLink>();
        Assert.Equal(("", ""), (link.GetOriginIconName(), link.GetTargetIconName()));
        link.left = true;
        Assert.Equal(("circle_icon_left", "circle_icon_right"), (link.GetOriginIconName(), link.GetTargetIconName()));
        // Left is still set, so this also shows that up comes before left. The target icon is
        // always the opposite direction.
        link.up = true;
        Assert.Equal(("circle_icon_up", "circle_icon_down"), (link.GetOriginIconName(), link.GetTargetIconName()));
        // Each colour channel becomes one minus itself (0.25 gives 0.75, 1 gives 0). Alpha is not
        // inverted but set to 1, or 0.2 would have given 0.8.
        Assert.Equal(new Color(0.75f, 0.5f, 0f, 1f), SlotLink.InvertColor(new Color(0.25f, 0.5f, 1f, 0.2f)));
    }
}
