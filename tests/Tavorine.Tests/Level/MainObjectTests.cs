/*
 * Tests what happens when control, or the content of a cell, is swapped in a running room. Rooms
 * are built from strings, the first at y = 0 and the next at y = -1, and read back as strings
 * afterwards. The first test hands control over with ChangeMainObject and then moves lines to see
 * that the grid follows. The second runs ContentChange at a marked cell whose neighbours are
 * taken, then compares the letters and the links between cells and contents.
 */
using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>Handing the player's input to another content and back, and a swap with no free cell around.</summary>
public class MainObjectTests : MoveTest
{
    [Fact]
    public void Control_goes_to_the_box_and_a_missing_content_gives_it_back_to_the_hero()
    {
        var g = Room("H....", "..B..");
        var hero = g.Content(0, 0);
        var box = g.Content(2, -1);
        var change = new SceneObject("Change").AddComponent<ChangeMainObject>();
        change.new_main_object = box;
        change.Execute();
        Assert.Same(box, g.Line.mainObj);
        Assert.Equal("Player", box.SceneObject.Tag);
        Assert.Equal("Untagged", hero.SceneObject.Tag);
        Move(g, 2, -1, MathX.Right);
        Assert.Equal(new[] { "H....", "...B." }, Contents(g));

        // none, and a content already destroyed, both give control back: it never goes to a dead object
        foreach (var none in new[] { null, DestroyedContent() })
        {
            // Control goes to the box first in both rounds, so the hero's return below comes from
            // the none call and not from the round before.
            change.new_main_object = box;
            change.Execute();
            change.new_main_object = none;
            change.Execute();
            Assert.Same(hero, g.Line.mainObj);
            Assert.Equal("Player", hero.SceneObject.Tag);
            Assert.Equal("Untagged", box.SceneObject.Tag);
        }
        // The column x = 0 moves down and takes the hero from (0, 0) to (0, -1); the box stays at
        // (3, -1), where the earlier move left it.
        Move(g, 0, 0, MathX.Down);
        Assert.Equal(new[] { ".....", "H..B." }, Contents(g));
        Assert.False(g.Line.MovementBlocked());
        Assert.False(g.Line.isBusy());
    }

    /// <summary>
    /// The reference returned is not null in C#, although its object was destroyed; the frame lets
    /// the destruction go through before the caller uses it.
    /// </summary>
    private Contenido DestroyedContent()
    {
        var c = new SceneObject("Gone").AddComponent<Contenido>();
        SceneObject.Destroy(c.SceneObject);
        Frame();
        return c;
    }

    public static TheoryData<string, string[], string[]> Crowded => new()
    {
        // every cell around the mark (1, 0) taken; the room after the swap
        { "a none-tagged content gives way", new[] { "BBB", "BNB" }, new[] { "BBB", "BNB" } },
        { "only boxes at home and the hero: nothing is lost, nothing changes", new[] { "BBB", "BHB" }, new[] { "BBB", "BHB" } },
        { "only the hero: she keeps her cell", new[] { "PHP", "PPP" }, new[] { "PHP", "PPP" } },
    };

    [Theory]
    [MemberData(nameof(Crowded))]
    public void Wherever_possible_with_every_neighbour_taken_loses_no_content_and_never_takes_the_heros_cell(string name, string[] rows, string[] expected)
    {
        var g = Room(rows);
        // Ten rows above the room and switched off, the flower stands on no cell of the room
        // before the swap.
        var flower = Templates.Instantiate("templates/contents/flower", new System.Numerics.Vector3(0, 10, 0));
        flower.SetActive(false);
        var mark = new SceneObject("Mark");
        mark.Transform.Position = new System.Numerics.Vector3(1, 0, 0);
        var change = new SceneObject("Change").AddComponent<ContentChange>();
        change.refTransform = mark.Transform;
        change.newObject = flower.AddComponent<ContenidoAdHoc>();
        change.comportamiento = ContentChange.Comportamiento.wherever_possible;
        change.ExecuteImmediate();
        Assert.True(expected.SequenceEqual(Contents(g)), $"{name}: {string.Join("|", Contents(g))}");
        // every content still stands on a cell of its own: none was overwritten by the new object
        var held = g.Cells.Where(s => s.myContenido.IsAlive()).Select(s => s.myContenido).ToList();
        // A content held by two cells would count twice in held but once after Distinct; the next
        // check wants the link to run both ways, cell to content and back.
        Assert.Equal(held.Count, held.Distinct().Count());
        Assert.All(held, c => Assert.Same(c!.mySlot, g.Cells.First(s => s.myContenido == c)));
    }
}
