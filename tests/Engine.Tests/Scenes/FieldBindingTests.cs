/*
 * Checks how component fields get their values, first from a scene file and then by copying an
 * object with Instantiate. The first test loads one scene and compares a Gadget field by field
 * with the values and objects it should hold; the second sets fields in code and looks at the
 * copy.
 */
using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class FieldBindingTests : SceneTest
{
    [Fact]
    public void Every_supported_field_kind_is_read_from_a_scene_file()
    {
        var scene = LoadNow("scenes/gadgets");
        var d1 = Obj(scene, "d1");
        var d2 = Obj(scene, "d2");
        var g = Obj(scene, "gadget").GetComponent<Gadget>()!;

        // The third value is beyond the range of an int, about 2.1 billion, so it shows that long
        // fields are read at full width.
        Assert.Equal((true, -7, 9000000000L, 1.5f, 0.125), (g.flag, g.count, g.big, g.speed, g.precise));
        Assert.Null(g.title);
        Assert.Equal((DoorKind.Iron, DoorKind.Glass), (g.kind, g.kindByNumber));
        Assert.Equal(new Vector2(2, 3), g.size);
        Assert.Equal(new Vector3(1, 2, 0), g.offset);
        Assert.Equal(new Color(1, 0.5f, 0, 1), g.tint);
        // An alpha byte of 128 becomes 128 / 255, about 0.502, so comparing with 0.5 would fail.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), g.hexTint);
        Assert.Same(d1, g.target);
        Assert.Same(d2.Transform, g.anchor);
        Assert.Same(d1.GetComponent<Door>(), g.door);
        Assert.Same(d2.GetComponent<Door>(), g.doorOfObject);
        // Loading from code gives the same instance that the field got, so assets and templates
        // are shared and not read again for each field.
        Assert.Same(Assets.Load<TileSet>("data/tiles/basic"), g.tiles);
        Assert.Same(Templates.Load("templates/box"), g.prefab);
        Assert.Same(Templates.Load("templates/box").GetComponent<Door>(), g.prefabDoor);
        Assert.Equal(new[] { 3, 1, 2 }, g.codes);
        Assert.Equal(new[] { "a", "b" }, g.names);
        Assert.Equal(new[] { d2.GetComponent<Door>(), d1.GetComponent<Door>() }, g.doors);
        Assert.Equal((4, "code default"), (g.settings.level, g.settings.mode)); // unmentioned nested fields keep the code's value
        Assert.Same(d2.GetComponent<Door>(), g.settings.door);
        Assert.Equal((5, -1), (g.point.x, g.point.y));
        Assert.Null(g.maybe);
        Assert.Equal("hub-guid", g.link!.Id);
        Assert.Equal("door-guid", g.doorLink!.Id);
        Assert.Equal(42, g.Secret);
        Assert.Equal("renamed", g.Renamed);
    }

    [Fact]
    public void Only_public_fields_not_marked_NonSerialized_and_marked_private_ones_are_copied()
    {
        var original = new SceneObject("G").AddComponent<Gadget>();
        original.scratch = 5;
        original.count = 3;
        original.codes = new List<int> { 1 };
        var copy = SceneObject.Instantiate(original.SceneObject).GetComponent<Gadget>()!;
        // The scratch value 5 is left behind and the copy has 0, while count is carried over. The
        // list is rebuilt with equal contents, so changing one object's codes leaves the other's
        // alone.
        Assert.Equal(0, copy.scratch);
        Assert.Equal(3, copy.count);
        Assert.Equal(new[] { 1 }, copy.codes);
        Assert.NotSame(original.codes, copy.codes);
    }
}
