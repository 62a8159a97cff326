/*
 * Loads the first room and checks which of its objects get savers and under which ids. A cell's id
 * joins the room and its coordinates, as in r1(8,1), and a content's id adds a suffix to a cell's
 * id, as in r1(8,1)#2. Ids must differ between cells, and the hero carries no ContenidoSaver.
 */
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Persistence;

public class RoomSaverTests : GridTest
{
    [Fact]
    public void Cells_and_contents_of_a_grid_room_are_saved_under_their_room_ids_and_the_hero_is_not()
    {
        SceneFlow.LoadSingle("scenes/first_room.json");
        Frame();

        var cells = SceneQuery.FindAll<Slot>();
        Assert.Equal(54, cells.Length);
        Assert.All(cells, s => Assert.NotNull(s.GetComponent<SlotSaver>()));
        Assert.Equal(cells.Length, cells.Select(s => s.GetComponent<UniqueID>()!.uniqueId).Distinct().Count());
        Assert.Contains("r1(8,1)", cells.Select(s => s.GetComponent<UniqueID>()!.uniqueId));

        var contents = SceneQuery.FindAll<Contenido>();
        Assert.True(contents.Length > 0, "no contents");
        // Lists each content as tag:id, used as the failure message when the hero or the crate is
        // not found. Two matches fail differently, since SingleOrDefault itself throws then.
        var tags = string.Join(",", contents.Select(c => c.contenido_tag + ":" + c.GetComponent<UniqueID>()?.uniqueId));
        var hero = contents.SingleOrDefault(c => c.contenido_tag == Contenido.HeroTag) ?? throw new Xunit.Sdk.XunitException(tags);
        Assert.Null(hero.GetComponent<ContenidoSaver>());
        var crate = contents.SingleOrDefault(c => c.GetComponent<UniqueID>()?.uniqueId == "r1(8,1)#2") ?? throw new Xunit.Sdk.XunitException(tags);
        Assert.NotNull(crate.GetComponent<ContenidoSaver>());
    }
}
