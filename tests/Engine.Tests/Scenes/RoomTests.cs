/*
 * Loads scenes whose rooms are drawn as rows of symbols and checks the objects that come out. The
 * first test covers the built-in kind, where a legend maps each symbol to templates; the second
 * registers a builder for a kind of its own. Cells are found by an id made of the room's id,
 * column and row, so those tests also pin the id format that references in a scene file depend on.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class RoomTests : SceneTest
{
    [Fact]
    public void Room_rows_place_templates_with_row_0_on_top_and_give_each_cell_an_id()
    {
        var scene = LoadNow("scenes/rooms");
        var cells = Obj(scene, "cells").Transform;

        // rows "#B#", "# #", " ##" at origin (0,2) under Cells at x = 10
        var expected = new (string Id, float X, float Y)[]
        {
            ("r1(0,0)", 0, 2), ("r1(1,0)", 1, 2), ("r1(1,0)#2", 1, 2), ("r1(2,0)", 2, 2),
            ("r1(0,1)", 0, 1), ("r1(2,1)", 2, 1),
            ("r1(1,2)", 1, 0), ("r1(2,2)", 2, 0),
        };
        // Seven symbols give eight children, because B places two objects: the floor keeps the
        // cell's id and the box gets "#2".
        Assert.Equal(expected.Length, cells.ChildCount);
        foreach (var (id, x, y) in expected)
        {
            var o = Obj(scene, id);
            Assert.Same(cells, o.Transform.Parent);
            Assert.Equal(id, o.Name);
            // Column adds to x and row takes from y: r1(1,2) is at 0 + 1 and 2 - 2, so (1, 0). Its
            // parent at x = 10 shows only in the world position.
            Assert.Equal(new Vector3(x, y, 0), o.Transform.LocalPosition);
            Assert.Equal(new Vector3(x + 10, y, 0), o.Transform.Position);
        }
        Assert.NotNull(Obj(scene, "r1(1,0)#2").GetComponent<Door>()); // the box
        Assert.Equal("Floor", Obj(scene, "r1(1,0)").Tag);
        // Objects inside a template are reached by the cell's id, a slash and their own id, so two
        // cells of one template do not clash.
        Assert.NotNull(Obj(scene, "r1(1,0)#2/lid")); // the template's inner object
        Assert.Null(scene.FindById("r1(1,1)")); // a space is nothing

        var pointer = Obj(scene, "pointer").GetComponent<Gadget>()!;
        // References from outside the room use the same ids, and can name an object or a component
        // on it.
        Assert.Same(Obj(scene, "r1(1,0)#2"), pointer.target);
        Assert.Same(Obj(scene, "r1(1,0)#2").GetComponent<Door>(), pointer.door);
    }

    private sealed class MarkerBuilder : IRoomBuilder
    {
        /// <summary>
        /// Names the key that Build reads from the room beyond the usual ones.
        /// </summary>
        public IReadOnlyCollection<string> ExtraKeys => new[] { "marker" };

        public void Build(RoomContext room)
        {
            var marker = room.Data.GetProperty("marker").GetString()!;
            foreach (var cell in room.Cells)
            {
                // The id and the name are separate here: the cell m(1,0) is called M-b.
                var o = room.CreateObject(cell.Id, cell.LocalPosition, $"{marker}{cell.Symbol}");
                var cellComponent = o.AddComponent<Cell>();
                // The legend entry holds field values here, not a template. They are bound after
                // Build has made the objects, so they could refer to cells made later.
                room.BindFieldsLater(cellComponent, cell.Legend, cell.Id);
            }
        }
    }

    [Fact]
    public void A_registered_builder_builds_rooms_of_its_kind_and_reads_its_own_keys()
    {
        // Registration is by name and outlasts the load, so the finally block takes it back even
        // when an assertion fails.
        RoomBuilders.Register("markers", new MarkerBuilder());
        try
        {
            using var content = new TempContent("scenes/m.json").Write("scenes/m.json", """
                { "rooms": [ { "id": "m", "kind": "markers", "marker": "M-", "origin": [5, 5],
                               "rows": ["ab"], "legend": { "a": { "index": 1 }, "b": { "index": 2 } } } ] }
                """);
            var scene = LoadNow("scenes/m");
            var b = Obj(scene, "m(1,0)");
            Assert.Equal("M-b", b.Name);
            // Origin (5, 5) plus column 1 and row 0.
            Assert.Equal(new Vector3(6, 5, 0), b.Transform.Position);
            Assert.Equal(2, b.GetComponent<Cell>()!.index);
        }
        finally { RoomBuilders.Unregister("markers"); }
    }
}
