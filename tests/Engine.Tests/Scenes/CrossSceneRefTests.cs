/*
 * Checks references that name an object by a persistent id, so that they can point into another
 * scene. The id is looked up on each Resolve, which gives null while no loaded object carries it
 * and finds the object again after a reload.
 */
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class CrossSceneRefTests : SceneTest
{
    [Fact]
    public void A_reference_resolves_only_while_the_other_scene_is_loaded_and_keeps_its_id()
    {
        var level = LoadNow("scenes/level");
        var linker = Obj(level, "linker").GetComponent<Linker>()!;
        Assert.Null(linker.hub!.Resolve());

        var main = LoadNow("scenes/main");
        var hub = Obj(main, "hub");
        Assert.Same(hub, linker.hub.Resolve());
        Assert.Same(hub.GetComponent<Journal>(), linker.typed!.Resolve());
        Assert.Same(Obj(main, "sleeper"), linker.sleeper!.Resolve()); // inactive objects resolve too

        SceneFlow.UnloadAsync(main);
        Frame();
        Assert.Null(linker.hub.Resolve());
        Assert.Null(linker.sleeper.Resolve());
        Assert.Equal("hub-guid", linker.hub.Id);

        // The reload builds a new hub, and the reference held by the level finds it through the id
        // it kept.
        var again = LoadNow("scenes/main");
        Assert.Same(Obj(again, "hub"), linker.hub.Resolve());
    }

    [Fact]
    public void Destroyed_objects_and_ids_set_in_code_are_tracked()
    {
        var main = LoadNow("scenes/main");
        var sleeper = Obj(main, "sleeper");
        SceneObject.Destroy(sleeper);
        Assert.Null(PersistentId.Resolve("sleeper-guid")); // at once, before the teardown
        Frame();
        Assert.Null(PersistentId.Resolve("sleeper-guid"));

        var made = new SceneObject("Made");
        // Switched off before the component is added, so the id has to be found without the object
        // ever being active with it.
        made.SetActive(false);
        var id = made.AddComponent<PersistentId>();
        id.Id = "made-guid";
        Assert.Same(made, new CrossSceneRef("made-guid").Resolve());
        id.Id = "renamed-guid";
        Assert.Null(PersistentId.Resolve("made-guid"));
        Assert.Same(made, CrossSceneRef.To(made).Resolve());

        // Two objects now share "hub-guid". Destroying the first must not drop the entry for the
        // second.
        var copy = SceneObject.Instantiate(Obj(main, "hub"));
        SceneObject.Destroy(Obj(main, "hub"));
        Assert.Same(copy, PersistentId.Resolve("hub-guid")); // the copy carries the id too
    }
}
