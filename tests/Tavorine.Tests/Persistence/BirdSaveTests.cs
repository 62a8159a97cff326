using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Level.Creatures;
using Tavorine.Persistence;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Level;

namespace Tavorine.Tests.Persistence;

/// <summary>
/// The follow bird's piece in the record of its scene, made by the save manager, written as JSON and read back:
/// the bird comes back where it perched, and a record whose piece does not read is logged once and changes
/// nothing of the bird.
/// </summary>
[Collection(ProcessWide.Name)]
public class BirdSaveTests : SaveManagerTest
{
    private static readonly string[] Rows = { "b....", ".....", "H...." };

    private (TestGrid G, FollowBird Bird, int Scene) Flown()
    {
        var g = new TestGrid().AddArea("Area", Rows, legend: new Dictionary<char, LegendEntry>(MoveTest.Legend)
        {
            ['b'] = new(Content: "templates/contents/box", SetUp: c => c.SceneObject.Name = "Follow bird"),
        }).Start();
        var content = g.Content(0, 0);
        content.SceneObject.SetActive(false);
        var bird = content.SceneObject.AddComponent<FollowBird>();
        content.SceneObject.AddComponent<UniqueID>().uniqueId = "follow_bird";
        content.SceneObject.AddComponent<BirdSaveProperties>();
        content.SceneObject.AddComponent<ContenidoSaver>();
        content.SceneObject.SetActive(true);
        var path = FollowBirdTests.MakePath("0,0 > 2,0 > 2,-1", "2,-1 > 4,-1");
        path.Root.SetParent(g.Area.other, keepWorld: true);
        bird.SetPathParent(path.Root);
        Frame();
        bird.MoveSequence();
        Seconds(1f);
        Assert.Same(content, g[2, -1].myContenido);
        return (g, bird, content.SceneObject.Scene!.BuildIndex);
    }

    /// <summary>As a scene comes up fresh: the bird off the grid at its first perch, nothing flown.</summary>
    private static void Fresh(FollowBird bird)
    {
        var me = bird.bird_object!;
        if (me.mySlot != null && me.mySlot.myContenido == me) me.mySlot.myContenido = null;
        me.mySlot = null;
        bird.Transform.SetParent(null, keepWorld: true);
        bird.Transform.Position = Vector3.Zero;
        bird.current_index = 0;
    }

    /// <summary>The record of the bird's scene as the manager makes it, through its JSON and back into the manager's hands.</summary>
    private string SaveAndReadBack(SaveManager2 manager, int scene)
    {
        var blob = SaveBlobNames.Scene(State.RunningSlot, scene);
        var bytes = SaveRecordJson.ToUtf8Bytes(manager.BuildSceneRecord(scene, blob));
        manager.cloudLoadedSceneData = SaveRecordJson.Read<SaveManager2.SavedData>(bytes, blob);
        manager.cloudLoadedSceneDataName = blob;
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    [Fact]
    public void The_scene_record_carries_the_birds_progress_and_a_load_puts_it_back_on_its_perch()
    {
        var (g, bird, scene) = Flown();
        var manager = NewManager();
        Assert.Contains(";1&BirdPath;", SaveAndReadBack(manager, scene));

        Fresh(bird);
        Assert.True(manager.LoadSceneData(scene));
        g.Master.PlaceObjects();
        Assert.Same(bird.bird_object, g[2, -1].myContenido);
        Assert.Equal(1, bird.current_index);
        Assert.Empty(Errors());

        // and it flies on from there
        bird.MoveSequence();
        Seconds(1f);
        Assert.Same(bird.bird_object, g[4, -1].myContenido);
    }

    [Fact]
    public void A_record_whose_piece_does_not_read_is_logged_once_and_leaves_the_bird_as_it_is()
    {
        var (g, bird, scene) = Flown();
        var manager = NewManager();
        SaveAndReadBack(manager, scene);
        var blob = manager.cloudLoadedSceneDataName!;
        var list = manager.cloudLoadedSceneData!.all_objects_list;
        int at = list.FindIndex(e => e.uniqueId == "follow_bird");
        var entry = list[at];
        entry.generalData = entry.generalData!.Replace("1&BirdPath", "1&Gone");
        entry.pos_x = 9;
        entry.is_active = false;
        list[at] = entry;

        Assert.True(manager.LoadSceneData(scene));
        Assert.Equal(1, Errors().Count(e => e.StartsWith("Couldn't load this game object properly")));
        Assert.Single(Errors(), e => e.Contains(blob) && e.Contains("follow_bird") && e.Contains("'Gone'"));
        Assert.True(bird.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(2, -1, 0), bird.Transform.Position);
        Assert.Same(bird.bird_object, g[2, -1].myContenido);
        Assert.Equal(1, bird.current_index);
    }
}
