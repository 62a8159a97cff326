/*
 * Checks a content, the cart, that is tied to distant cells by connectors. A connector holds
 * slot_dir, the offset from the cart to its linked cell, and movement_dir, the direction in which
 * a move through that cell pulls the cart one cell along. Tie adds the component, a frame lets it
 * find its cells, and then a hero or another content is moved through the linked cell. The linked
 * cells are looked up afresh after a pull, so a chain of moves must run each one to its end before
 * the next.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Contents;

public class DynamicCompoundTests : MoveTest
{
    /// <summary>
    /// The content is switched off while the component is added, so conexiones is complete before
    /// the component starts. Callers run a frame before they rely on the linked cells.
    /// </summary>
    private static DynamicCompound Tie(Contenido c, params (Vector3 SlotDir, Vector3 MovementDir)[] connectors)
    {
        c.SceneObject.Name = "Cart";
        c.SceneObject.SetActive(false);
        var d = c.SceneObject.AddComponent<DynamicCompound>();
        foreach (var (s, m) in connectors) d.conexiones.Add(new DynamicCompound.conexion { slot_dir = s, movement_dir = m });
        c.SceneObject.SetActive(true);
        return d;
    }

    private static readonly Vector3 R3 = new(3, 0, 0);

    /// <summary>
    /// With the cart at (0, 0), R3 links (3, 0), and the hero going down from there brings the cart
    /// to (0, -1). In the reversed case the cart is at (0, -1) and links (3, -1): a content coming
    /// up from (3, -2) onto that cell pushes the cart up to (0, 0). A leftward move along the
    /// cart's row takes it from column 0 round to column 3. The last row has three lines, so a
    /// double pull would show as (0, -2).
    /// </summary>
    public static TheoryData<string, string[], (Vector3, Vector3)[], (int X, int Y, string Dir), (int X, int Y)> Pulls => new()
    {
        // case, room (the cart at its 'B' in column 0), connectors, the move, where the cart ends
        { "the hero's move through the linked cell pulls", new[] { "B..H", "....", "...." }, new[] { (R3, MathX.Down) }, (3, 0, "down"), (0, -1) },
        { "onto an occupied cell it does not", new[] { "B..H", "P...", "...." }, new[] { (R3, MathX.Down) }, (3, 0, "down"), (0, 0) },
        { "a move along its own row carries it, no pull", new[] { "B..H", "....", "...." }, new[] { (R3, MathX.Down) }, (3, 0, "left"), (3, 0) },
        { "against the connector, with a content coming onto the linked cell", new[] { "....", "B...", "...N" }, new[] { (R3, MathX.Down) }, (3, -2, "up"), (0, 0) },
        { "against the connector on another line, no pull", new[] { "....", "B...", ".N.N" }, new[] { (R3, MathX.Down) }, (1, -2, "up"), (0, -1) },
        { "a connector whose cell is missing never pulls", new[] { "B..H", "....", "...." }, new[] { (new Vector3(5, 0, 0), MathX.Down) }, (3, 0, "down"), (0, 0) },
        { "nor one whose cell has no neighbour that way", new[] { "....", "....", "B..H" }, new[] { (R3, MathX.Down) }, (3, -2, "down"), (0, -2) },
        { "two connectors pulling in one move pull once", new[] { "B..H", "....", "...." }, new[] { (R3, MathX.Down), (R3, MathX.Down) }, (3, 0, "down"), (0, -1) },
    };

    [Theory]
    [MemberData(nameof(Pulls))]
    public void A_move_through_a_linked_cell_in_the_connector_direction_pulls_the_compound_one_cell(
        string @case, string[] rows, (Vector3, Vector3)[] connectors, (int X, int Y, string Dir) move, (int X, int Y) ends)
    {
        var g = Room(rows);
        // Finds the cart's row by the first letter of the first two rows and otherwise takes the
        // third, so a new case must keep its 'B' in column 0.
        var cart = g.Content(0, rows[0][0] == 'B' ? 0 : rows[1][0] == 'B' ? -1 : -2);
        Tie(cart, connectors);
        Frame();
        Move(g, move.X, move.Y, Dir(move.Dir));
        // Gives the cart's slide time to finish, as it need not end together with the move that
        // caused it.
        Frames(20);
        Assert.True(cart.mySlot == g[ends.X, ends.Y], $"{@case}: the cart is at {cart.Transform.Position}");
        Assert.Same(cart, g[ends.X, ends.Y].myContenido);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_pull_takes_one_slide_step_holding_one_blocker_and_its_linked_cell_follows_it()
    {
        var g = Room("B..H", "....", "....");
        var cart = g.Content(0, 0);
        var tie = Tie(cart, (R3, MathX.Down));
        Frame();
        Assert.Same(g[3, 0], tie.conexion_dinamica_slots[0]);
        // Begins the move without running it out, so the cart can be examined in mid-slide with
        // its blocker held.
        Start(g, g[3, 0], MathX.Down);
        Assert.True(cart.is_moving);
        Assert.Equal(1, g.Line.movement_block_count);
        // Just past the length of one slide step: the cart must have landed by then.
        Seconds(g.Line.duracionTraslado + 0.02f);
        Assert.False(cart.is_moving);
        Assert.Same(g[0, -1], cart.mySlot);
        // The linked cell is checked after the whole move has ended. From the cart's new cell (0,
        // -1), the offset of 3 gives (3, -1), where the hero now stands, so her next step down
        // pulls again.
        RunToEnd(g);
        Assert.Same(g[3, -1], tie.conexion_dinamica_slots[0]);
        Move(g, 3, -1, MathX.Down); // the hero again: the cart follows her down
        Frames(20);
        Assert.Same(g[0, -2], cart.mySlot);
    }

    [Fact]
    public void A_pull_starts_before_the_decision_and_stays_when_the_move_is_refused()
    {
        // The pillar at (3, -1) refuses the hero's step down, but the cart's pull has begun by
        // then and is not taken back. The cart ends at (0, -1) linked to (3, -1), while the hero
        // is still at (3, 0), so the two are no longer in line.
        var g = Room("B..H", "...P", "....");
        var cart = g.Content(0, 0);
        var tie = Tie(cart, (R3, MathX.Down));
        Frame();
        int refused = 0;
        SlotLine.OnMovementCancelled += _ => refused++;
        Move(g, 3, 0, MathX.Down);
        Frames(20);
        Assert.Equal(1, refused);
        Assert.Same(g[3, 0], g.Hero!.mySlot);
        Assert.Same(g[0, -1], cart.mySlot);
        Assert.Same(g[3, -1], tie.conexion_dinamica_slots[0]);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void Connector_pictures_are_made_once_under_the_pivot_a_vertical_pull_drawing_the_horizontal_one()
    {
        var g = Room("B..H", "....", "....");
        var cart = g.Content(0, 0);
        // The two pictures are inactive patterns. Copies are recognised by names that begin with
        // the pattern's name, whatever follows it.
        var across = new SceneObject("across");
        across.SetActive(false);
        var along = new SceneObject("along");
        along.SetActive(false);
        cart.SceneObject.SetActive(false);
        var tie = cart.SceneObject.AddComponent<DynamicCompound>();
        tie.horizontal_line = across;
        tie.vertical_line = along;
        tie.conexiones.Add(new DynamicCompound.conexion { slot_dir = R3, movement_dir = MathX.Down });
        tie.conexiones.Add(new DynamicCompound.conexion { slot_dir = new(0, -1, 0), movement_dir = MathX.Right });
        cart.SceneObject.SetActive(true);
        Frame();
        var pivot = cart.Transform.GetChild(0);
        // Searches the pivot's children afresh at each call, so comparing a later result with the
        // first shows that no picture was added or replaced.
        Transform[] Pictures() => pivot.Children.Where(t => t.SceneObject.Name.StartsWith("across") || t.SceneObject.Name.StartsWith("along")).ToArray();
        var made = Pictures();
        Assert.Equal(2, made.Length);
        Assert.StartsWith("across", made[0].SceneObject.Name);
        // A picture sits at the linked cell plus half a step in the pull direction: (3, 0) and
        // half of down give (3, -0.5). The second connector gives (0, -1) and half of right, (0.5,
        // -1).
        Assert.Equal(new Vector3(3, -0.5f, 0), made[0].Position);
        Assert.StartsWith("along", made[1].SceneObject.Name);
        Assert.Equal(new Vector3(0.5f, -1, 0), made[1].Position);

        Move(g, 3, 0, MathX.Down);
        Frames(20);
        Assert.Same(g[0, -1], cart.mySlot);
        Assert.Equal(made, Pictures());
        Assert.Equal(new Vector3(3, -1.5f, 0), made[0].Position); // travelled with the cart
    }
}
