using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class TemplateTests : SceneTest
{
    /// <summary>
    /// Covers the places a reference can sit in: a field, a list, a nested settings object, and the
    /// target and argument of a persistent call. Those that point inside the tree must lead to the
    /// copy's objects, those that point outside stay as they are.
    /// </summary>
    [Fact]
    public void Instantiate_deep_copies_a_tree_and_points_inner_references_at_the_copies()
    {
        var template = Templates.Load("templates/room");
        var outside = new SceneObject("Outside").AddComponent<Door>();
        var src = template.GetComponent<Room>()!;
        // Set on the template's own component before copying, so the copy has a reference leaving
        // the tree to carry over.
        src.outside = outside;
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(100, 0, 0);

        // The position is in world space: under a parent at x = 100, the copy ends at 103 and not
        // at 203.
        var copy = SceneObject.Instantiate(template, new Vector3(103, 4, 0), 0f, parent.Transform);
        var room = copy.GetComponent<Room>()!;
        var c0 = copy.Transform.Find("Cell0")!.SceneObject;
        var c1 = copy.Transform.Find("Cell1")!.SceneObject;
        var door = copy.Transform.Find("Door")!.SceneObject;

        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(103, 4, 0), copy.Transform.Position);
        // SeenAtCreate holds what the room saw in its create callback, so references and position
        // must be filled in before that callback runs.
        Assert.Equal("2 cells, entry Cell1, at 103,4", room.SeenAtCreate); // complete and placed at creation
        Assert.Equal(new[] { c0.GetComponent<Cell>(), c1.GetComponent<Cell>() }, room.cells);
        Assert.Same(c1.GetComponent<Cell>(), room.entry);
        Assert.Same(room, c0.GetComponent<Cell>()!.room);
        Assert.Same(door.GetComponent<Door>(), room.settings.door);
        Assert.NotSame(src.settings, room.settings);
        Assert.NotSame(src.cells, room.cells);
        Assert.Equal(3, room.settings.level);
        // Same contents in a different list: the values are copied, not the list reference.
        Assert.Equal(src.spots, room.spots);
        Assert.NotSame(src.spots, room.spots);
        Assert.Same(outside, room.outside); // outside the tree: shared
        Assert.Same(src.tiles, room.tiles); // assets: shared

        var call = Assert.Single(room.OnEnter.PersistentCalls);
        Assert.Same(door.GetComponent<Door>(), call.TargetComponent);
        Assert.Same(c0.Transform, call.Argument);
        // Invoking shows that the redirected target and argument are really used: the door is
        // called with the copy's Cell0.
        room.OnEnter.Invoke();
        Assert.Equal(new[] { "Door.Execute(Cell0)" }, Door.Calls);

        // the copy is its own: changing it leaves the template alone
        room.cells.Clear();
        room.settings.level = 9;
        Assert.Equal(2, src.cells.Count);
        Assert.Equal(3, src.settings.level);
        // Copying must not rewrite the template's own references either; its list still leads to
        // its own Cell0.
        Assert.Same(template.Transform.Find("Cell0")!.SceneObject.GetComponent<Cell>(), src.cells[0]);
    }

    [Fact]
    public void Templates_exist_but_never_run_and_no_query_finds_them()
    {
        var template = Templates.Load("templates/box");
        // The extension is optional, and both spellings give the one loaded object, so a change to
        // it would show in later copies.
        Assert.Same(template, Templates.Load("templates/box.json"));
        Assert.True(template.IsAlive());
        Assert.False(template.ActiveInHierarchy);
        Assert.Null(SceneQuery.FindByName("Box", includeInactive: true));
        Assert.Empty(SceneQuery.FindAll<Door>(includeInactive: true));
        Assert.Empty(Journal.Lines);

        var copy = Templates.Instantiate("templates/box", new Vector3(1, 2, 0));
        // Only the copy's callbacks appear, since the journal was still empty after the template
        // had been loaded.
        Assert.Equal(new[] { "lid.create", "lid.enable" }, Journal.Lines);
        Assert.Same(Host.ActiveScene, copy.Scene);
        // The lid sits 0.5 above its box, so placing the box at y = 2 puts it at 2.5.
        Assert.Equal(new Vector3(1, 2.5f, 0), copy.Transform.Find("Lid")!.Position);
        Assert.Same(copy.GetComponent<Door>(), SceneQuery.FindFirst<Door>());
    }

    /// <summary>
    /// Overrides reach the root's own values, its components by type name, and inner objects by the
    /// id they have inside the template. In the scene those inner ids get the instance's id in
    /// front, so "lid" of box1 is found as "box1/lid".
    /// </summary>
    [Fact]
    public void A_template_instance_in_a_scene_takes_overrides_and_its_inner_objects_get_prefixed_ids()
    {
        // The content root now points at the temp folder, so the fixture's box.json has to be
        // copied there for "templates/box" to be found.
        using var content = new TempContent("scenes/t.json")
            .Write("templates/box.json", File.ReadAllText(Path.Combine(FixtureRoot, "templates/box.json")))
            .Write("scenes/t.json", """
                { "objects": [
                  { "template": "templates/box", "id": "box1", "overrides": {
                      "name": "Crate", "tag": "Crate", "transform": { "position": [3, 4] },
                      "components": { "Door": { "speed": 7, "label": "crate" } },
                      "objects": { "lid": { "name": "Top", "active": false } } } },
                  { "template": "templates/box", "id": "box2" },
                  { "id": "g", "components": [ { "type": "Gadget", "fields": { "target": "@box1/lid", "door": "@box2" } } ] }
                ] }
                """);
        var scene = LoadNow("scenes/t");

        var box1 = Obj(scene, "box1");
        var lid = Obj(scene, "box1/lid");
        Assert.Equal(("Crate", "Crate"), (box1.Name, box1.Tag));
        Assert.Equal(new Vector3(3, 4, 0), box1.Transform.LocalPosition);
        Assert.Equal((7f, "crate"), (box1.GetComponent<Door>()!.speed, box1.GetComponent<Door>()!.label));
        Assert.Equal("Top", lid.Name);
        Assert.False(lid.ActiveSelf);
        Assert.Same(box1.Transform, lid.Transform.Parent);
        // The second instance has no overrides and keeps the template's label and speed, so those
        // given to box1 did not leak into it.
        Assert.Equal(("box", 1f), (Obj(scene, "box2").GetComponent<Door>()!.label, Obj(scene, "box2").GetComponent<Door>()!.speed));
        var g = Obj(scene, "g").GetComponent<Gadget>()!;
        Assert.Same(lid, g.target);
        Assert.Same(Obj(scene, "box2").GetComponent<Door>(), g.door);
        Assert.Equal("Box", Templates.Load("templates/box").Name); // the template itself is untouched
    }

    /// <summary>
    /// References are looked up at three levels here: page, canvas and scene. An id the page has
    /// itself leads to that page's own copy; one it lacks is found in the canvas that uses it, and
    /// still leads there when the scene puts "menus/" in front of the ids.
    /// </summary>
    [Fact]
    public void Pages_of_a_canvas_template_point_at_the_canvas_at_each_other_and_at_their_own_objects_in_every_copy()
    {
        using var content = new TempContent("scenes/t.json")
            // "@menus" and "@first/ok" are objects of the file using the page; "@ok" is the page's own
            .Write("templates/page.json", """
                { "id": "page", "name": "Page", "components": [
                    { "type": "Gadget", "fields": { "target": "@menus", "door": "@ok:Door", "doorOfObject": "@first/ok", "title": "page" } } ],
                  "children": [ { "id": "ok", "name": "Ok", "components": [ { "type": "Door", "fields": { "label": "ok", "Chain": [
                      { "target": "@menus", "component": "Door", "method": "Execute" },
                      { "target": "@ok", "component": "Door", "method": "Say", "arg": { "string": "self" } } ] } } ] } ] }
                """)
            .Write("templates/canvas.json", """
                { "id": "menus", "name": "Menus", "components": [
                    { "type": "Door", "fields": { "label": "menus" } }, { "type": "Gadget", "fields": { "door": "@second/ok" } } ],
                  "children": [
                    { "template": "templates/page", "id": "first" },
                    { "template": "templates/page", "id": "second", "overrides": { "components": { "Gadget": { "title": "second" } } } } ] }
                """)
            .Write("scenes/t.json", """{ "objects": [ { "template": "templates/canvas", "id": "menus" } ] }""");
        var scene = LoadNow("scenes/t");

        var menus = Obj(scene, "menus");
        Assert.Same(Obj(scene, "menus/second/ok").GetComponent<Door>(), menus.GetComponent<Gadget>()!.door);
        foreach (var page in new[] { "first", "second" })
        {
            var g = Obj(scene, $"menus/{page}").GetComponent<Gadget>()!;
            var ok = Obj(scene, $"menus/{page}/ok").GetComponent<Door>()!;
            Assert.Same(menus, g.target);
            Assert.Same(ok, g.door);
            Assert.Same(Obj(scene, "menus/first/ok").GetComponent<Door>(), g.doorOfObject);
            Assert.Equal(page == "first" ? "page" : "second", g.title);
            // The calls keep their file order: first the canvas door, then the page's own.
            Assert.Equal(new object?[] { menus.GetComponent<Door>(), ok }, ok.Chain!.PersistentCalls.Select(c => c.TargetComponent));
        }
        Obj(scene, "menus/second/ok").GetComponent<Door>()!.Chain!.Invoke();
        Assert.Equal(new[] { "Menus.Execute()", "Ok.Say(self)" }, Door.Calls);

        // the canvas copies alone; the page needs a file around it
        var copy = Templates.Instantiate("templates/canvas", Vector3.Zero);
        // Neither page overrides its name, so both are called "Page"; whichever Find returns, its
        // target must be this copy.
        Assert.Same(copy, copy.Transform.Find("Page")!.SceneObject.GetComponent<Gadget>()!.target);
        // Without a canvas around it nothing has the id "menus", so instantiating the page throws
        // and the message names the reference.
        var ex = Assert.Throws<ArgumentException>(() => Templates.Instantiate("templates/page", Vector3.Zero));
        Assert.Contains("points at '@menus'", ex.Message);
    }
}
