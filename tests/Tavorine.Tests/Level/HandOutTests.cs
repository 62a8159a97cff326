/*
 * Hands boxes out through a GiveItem onto rooms drawn as text rows, then reads the cells back as
 * rows of the same letters. Holder builds the stock and Giver the object that places it. A test
 * draws the room, wires the giver to the holder and runs a frame before asking for an item. The
 * results show in the event log, the links between cells and contents, and the count that holds
 * the input.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Items handed out onto small rooms: from a holder one by one, animated after a running move, or at once.</summary>
public class HandOutTests : MoveTest
{
    /// <summary>
    /// Parks the boxes at (0, 10), above the rooms, whose rows run down from y 0. The list keeps
    /// creation order, so an item's index is also its place under the holder.
    /// </summary>
    private static ReturnContenidoChild Holder(int count, out List<Contenido> items)
    {
        var holder = new SceneObject("Chest holder");
        holder.Transform.Position = new Vector3(0, 10, 0);
        items = new List<Contenido>();
        for (int i = 0; i < count; i++)
        {
            var copy = Templates.Instantiate("templates/contents/box", holder.Transform.Position, 0f, holder.Transform);
            copy.SetActive(false);
            items.Add(copy.GetComponent<Contenido>()!);
        }
        return holder.AddComponent<ReturnContenidoChild>();
    }

    private static GiveItem Giver(int x, int y, ReturnContenidoChild? holder, Contenido? fixedItem = null)
    {
        var o = new SceneObject("Chest");
        o.Transform.Position = new Vector3(x, y, 0);
        var give = o.AddComponent<GiveItem>();
        give.parent_contenido = holder;
        give.contenido = fixedItem;
        return give;
    }

    [Fact]
    public void A_holder_gives_its_children_one_by_one_says_before_the_last_and_then_nothing()
    {
        var g = Room("H....", ".....");
        var holder = Holder(3, out var items);
        var log = new List<string>();
        holder.OnReturnLast.AddListener(() => log.Add("last"));
        var give = Giver(2, 0, holder);
        // Looks the content up in the cell while the event runs, so the logged number also proves
        // that the item was already placed.
        give.on_place.AddListener(() => log.Add("placed " + items.IndexOf(g[2, 0].myContenido!)));
        Frame();
        // Four requests meet three items. The cell is emptied first so that no item has to move
        // aside; the fourth pass clears item 2 and then finds the holder empty.
        for (int i = 0; i < 4; i++)
        {
            if (g[2, 0].myContenido is { } c) c.EliminarContenido(); // taken away before the next
            give.PlaceItemHere();
        }
        Assert.Equal(new[] { "placed 0", "placed 1", "last", "placed 2" }, log);
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.Null(holder.GetContenido());
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Chest'") && e.Message.Contains("nothing to hand out"));
        Assert.Equal(new[] { "H....", "....." }, Contents(g));
    }

    [Fact]
    public void An_animated_hand_out_asked_mid_move_waits_holds_input_and_lands_beside_the_cell_the_move_filled()
    {
        var g = Room(".H...", ".....");
        var holder = Holder(1, out var items);
        var give = Giver(4, -1, holder);
        give.overwrite_ref_pos = g[2, 0].Transform; // the move brings the hero there
        Frame();
        Start(g, g[1, 0], MathX.Right);
        give.Execute();
        Frame();
        Assert.False(items[0].SceneObject.ActiveSelf);
        RunToEnd(g);
        Frames(2);
        Assert.Equal(1, g.Line.movement_block_count);
        // The renderer sits two levels below the content; the level between is the one whose scale
        // is read after the landing bounce.
        var sprite = items[0].Transform.GetChild(0).GetChild(0).SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.Equal("Front", sprite.SortingLayerName);
        Seconds(0.6f);
        Assert.Equal(new[] { "..HB.", "....." }, Contents(g));
        Assert.Same(g[3, 0], items[0].mySlot);
        Assert.Equal(SortingLayers.DefaultName, sprite.SortingLayerName);
        Seconds(0.6f); // the landing bounce
        Assert.Equal(Vector3.One, items[0].Transform.GetChild(0).LocalScale);
        Assert.Equal(0, g.Line.movement_block_count);
    }

    [Fact]
    public void A_hand_out_at_a_point_of_its_own_ignores_the_set_point_and_an_empty_one_gives_the_input_back()
    {
        // The point passed in, (1, -1), beats both the set point (2, 0) and the giver's own place
        // (4, -1). The zero count at the end shows that a request without an item leaves no input
        // held.
        var g = Room("H....", ".....");
        var holder = Holder(1, out var items);
        var give = Giver(4, -1, holder);
        give.overwrite_ref_pos = g[2, 0].Transform;
        Frame();
        give.Execute(g[1, -1].Transform);
        Seconds(1f);
        Assert.Same(g[1, -1], items[0].mySlot);
        give.Execute();
        Seconds(1f);
        Assert.Equal(0, g.Line.movement_block_count);
        Assert.Contains(LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("nothing to hand out"));
        Assert.Equal(new[] { "H....", ".B..." }, Contents(g));
    }

    /// <summary>
    /// The flower N starts at (1, 0), where the item is due. With false the box takes that cell and
    /// N goes to (2, 0); with true N stays and the box goes there. No frame runs between the
    /// request and the checks.
    /// </summary>
    [Theory]
    [InlineData(false, "HBN..")]
    [InlineData(true, "HNB..")]
    public void An_instant_hand_out_onto_a_taken_cell_moves_the_occupant_or_the_new_item_aside(bool relocateNew, string row)
    {
        var g = Room("HN...", ".....");
        var flower = g.Content(1, 0);
        var holder = Holder(1, out var items);
        var give = Giver(1, 0, holder);
        give.relocate_new_if_occupied = relocateNew;
        Frame();
        give.PlaceItemHere();
        Assert.Equal(row, Contents(g)[0]);
        Assert.Same(relocateNew ? flower : items[0], g[1, 0].myContenido);
        Assert.Same(g[2, 0], (relocateNew ? items[0] : flower).mySlot);
    }
}
