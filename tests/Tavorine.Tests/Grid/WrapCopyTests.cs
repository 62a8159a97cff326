/*
 * Pins the object tree and parent that SlotUtils gives its copies of a cell or of a content. Each
 * test builds a grid from text rows, asks for one copy and compares it as text through Tree;
 * further checks cover parents, sprites, offsets and scale. Child order counts, since Tree prints
 * children in order and the first test fetches them by index.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Grid;

public class WrapCopyTests : GridTest
{
    /// <summary>
    /// Recurses through the children: a leaf gives its bare name, and a root r with leaves a and b
    /// gives r[a b].
    /// </summary>
    private static string Tree(Transform t) =>
        t.ChildCount == 0 ? t.Name : $"{t.Name}[{string.Join(" ", t.Children.Select(Tree))}]";

    [Fact]
    public void A_wrap_copy_holds_the_movable_content_with_its_extra_sprites_and_the_tile_with_its_decorations()
    {
        var g = TestGrid.Build("BH"); // the hero makes the area active
        var box = g.Content(0, 0);
        var extra = new SceneObject("extra");
        extra.Transform.SetParent(box.renderer_parent, keepWorld: false);
        extra.Transform.LocalPosition = new Vector3(0.2f, 0.3f, 0);
        box.additionalSprites = new[] { extra.AddComponent<SpriteRenderer>() };
        var deco = new SceneObject("flower");
        deco.Transform.SetParent(g[0, 0].myTile!.Transform, keepWorld: false);
        deco.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        deco.AddComponent<SpriteRenderer>().Sprite = SpriteRegistry.Get("deco-bush");

        var dummy = SlotUtils.CreateDummy(g[0, 0], true);

        Assert.Equal("temp_dummy[temp_contenido_dummy[t] temp_tile_dummy[temp_detail_tile_dummy]]", Tree(dummy));
        Assert.Same(g.Area.scenery, dummy.Parent);
        var contentCopy = dummy.GetChild(0);
        Assert.Equal(box.rendererContenido!.Sprite, contentCopy.SceneObject.GetComponent<SpriteRenderer>()!.Sprite);
        // This is a world position; the cell stands at the origin, so it equals the local offset
        // given to the extra sprite above.
        Assert.Equal(new Vector3(0.2f, 0.3f, 0), contentCopy.GetChild(0).Position);
        var detail = dummy.GetChild(1).GetChild(0);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1), detail.LocalScale);
        Assert.Equal(Vector3.Zero, detail.LocalPosition);
        Assert.Equal(g[0, 0].myTile!.GetRenderer()!.Color, dummy.GetChild(1).SceneObject.GetComponent<SpriteRenderer>()!.Color);
    }

    [Theory]
    [InlineData("P", true)]   // an immovable content does not wrap
    [InlineData("B", false)]  // not asked
    [InlineData(".", true)]
    public void Without_a_travelling_content_only_the_tile_is_copied(string row, bool withContent)
    {
        var g = TestGrid.Build(row);
        // The content branch must be absent whether the cell holds a pillar, holds a box with the
        // flag off, or is empty.
        Assert.Equal("temp_dummy[temp_tile_dummy]", Tree(SlotUtils.CreateDummy(g[0, 0], withContent)));
    }

    [Fact]
    public void A_content_only_copy_sits_under_its_area_scenery_or_beside_a_content_off_the_grid()
    {
        var g = TestGrid.Build("B");
        var box = g.Content(0, 0);
        var copy = SlotUtils.CreateContenidoOnlyDummy(box);
        Assert.Equal("temp_dummy[temp_contenido_dummy]", Tree(copy));
        Assert.Same(g.Area.scenery, copy.Parent);

        // With mySlot null no cell leads to an area, so the copy must take the content's own
        // parent.
        var holder = new SceneObject("holder").Transform;
        box.Transform.SetParent(holder, keepWorld: true);
        box.mySlot = null;
        Assert.Same(holder, SlotUtils.CreateContenidoOnlyDummy(box).Parent);
    }
}
