/*
 * Follows scenes through loading, activation and unloading, checking the order of callbacks and
 * what is visible at each point. A load or unload call only queues an operation, and Frame carries
 * it on, so the tests step frames and look in between. LoadAdditive goes live in one frame; the
 * async form takes three: read, built, live. The journal's static lines record the callbacks, and
 * are cleared where only the later ones matter. A default scene named Untitled is loaded from the
 * start, which is why the counts are one higher than the scenes loaded here.
 */
using System.Collections;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class SceneLoadingTests : SceneTest
{
    [Fact]
    public void Loaded_notice_comes_after_every_object_is_created_and_enabled_and_before_any_first_frame()
    {
        string[]? seenAtNotice = null;
        SceneLoadMode? mode = null;
        // Copies the lines at the moment of the notice, so callbacks that come later in the same
        // frame cannot slip into the comparison.
        SceneFlow.SceneLoaded += (scene, m) => { seenAtNotice = Journal.Lines.ToArray(); mode = m; };

        var op = SceneFlow.LoadAdditive("scenes/main");
        Assert.Empty(Journal.Lines); // nothing before the frame runs
        Frame();

        Assert.True(op.IsDone);
        Assert.Equal(SceneLoadMode.Additive, mode);
        Assert.Equal(new[]
        {
            "hub.create", "hub.enable", "hubChild.create", "hubChild.enable",
            "second.create", "second.enable", "second.off.create", // disabled: created, not enabled
        }, seenAtNotice);

        Journal.Lines.Clear();
        Frame();
        // First frames come one frame after going live. second.off has none, since its component
        // is disabled.
        Assert.Equal(new[] { "hub.first", "hubChild.first", "second.first" }, Journal.Lines.Where(l => l.EndsWith(".first")));

        var sleeper = Obj(op.Scene, "sleeper");
        Assert.True(sleeper.IsAlive());
        Assert.False(sleeper.ActiveInHierarchy);
        // An inactive object gets no callback at all, not even create, unlike a disabled component
        // on an active one.
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("sleeper."));
    }

    [Fact]
    public void Async_additive_load_reports_0_9_until_activation_and_a_waiting_routine_resumes_in_the_frame_it_completes()
    {
        var waiter = new SceneObject("Waiter").AddComponent<Waiter>();
        // 1 is the build index of scenes/main.
        var op = SceneFlow.LoadAdditiveAsync(1);
        waiter.StartRoutine(waiter.WaitFor(op));

        var progress = new List<float>();
        var loadedFrames = new List<long>();
        // The limit of ten frames turns a load that hangs into a failed assertion instead of an
        // endless loop.
        while (!op.IsDone && Host.FrameCount < 10)
        {
            Frame();
            progress.Add(op.Progress);
            if (op.Scene.IsLoaded) loadedFrames.Add(Host.FrameCount);
        }

        // One value per frame: 0.45 once read, 0.9 once built, 1 when live. The routine resumes in
        // that third frame, not in the one after it.
        Assert.Equal(new[] { 0.45f, 0.9f, 1f }, progress);
        Assert.Equal(new long[] { 3 }, loadedFrames);
        Assert.Equal(new[] { "frame 3: done True, loaded True" }, waiter.Seen);
        Assert.Equal(2, SceneFlow.LoadedCount);
        Assert.Same(op.Scene, SceneFlow.LoadedAt(1));
    }

    [Fact]
    public void A_scene_built_but_not_activated_is_invisible()
    {
        var op = SceneFlow.LoadAdditiveAsync("scenes/main");
        // Two frames read and build the scene; a third would activate it.
        Frames(2);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.Scene.IsLoaded);
        Assert.False(SceneFlow.IsLoaded("scenes/main"));
        Assert.Empty(Journal.Lines);
        // Its objects exist by now, but neither a find that includes inactive ones nor a lookup by
        // persistent id may reach them.
        Assert.Null(SceneQuery.FindByName("Hub", includeInactive: true));
        Assert.Null(PersistentId.Resolve("hub-guid"));
    }

    [Theory]
    [InlineData("path", 0)]  // before it is read
    [InlineData("index", 1)] // read, not built
    [InlineData("scene", 2)] // built, not activated
    [InlineData("path", 2)]
    public void Unloading_a_scene_while_it_loads_means_it_never_goes_live(string how, int framesFirst)
    {
        var loadedNotices = 0;
        SceneFlow.SceneLoaded += (_, _) => loadedNotices++;
        // Counted with inactive objects, so a half-built scene left behind would show in the
        // comparison at the end.
        var before = Host.AllObjects(includeInactive: true).Count();

        var load = SceneFlow.LoadAdditiveAsync("scenes/main");
        Frames(framesFirst);
        // All three ways must find a scene that is not loaded yet. The path carries .json although
        // the load was asked for without it.
        var unload = how switch
        {
            "path" => SceneFlow.UnloadAsync("scenes/main.json"),
            "index" => SceneFlow.UnloadAsync(1),
            _ => SceneFlow.UnloadAsync(load.Scene),
        };
        Assert.False(load.IsDone || unload.IsDone);
        Frame();

        // A cancelled load also counts as done, so nobody waiting on it hangs.
        Assert.True(load.IsDone && load.Cancelled);
        Assert.True(unload.IsDone);
        // Three frames are as many as a whole async load takes, so a load that was not really
        // stopped would have gone live by now.
        Frames(3);
        Assert.Equal(0, loadedNotices);
        Assert.False(load.Scene.IsLoaded);
        Assert.Empty(Journal.Lines);
        Assert.Equal(1, SceneFlow.LoadedCount);
        Assert.Equal(before, Host.AllObjects(includeInactive: true).Count());
        Assert.Equal(0, SceneFlow.PendingOperationCount);
        Assert.Equal(0, load.Scene.RootCount); // nothing built is left hanging
        Assert.Equal(0, SceneSystem.Current.Ids.Count);
    }

    [Fact]
    public void Several_operations_run_at_once_and_an_unload_takes_the_loaded_copy_before_one_in_flight()
    {
        var first = SceneFlow.LoadAdditive("scenes/main");
        Frame();
        var second = SceneFlow.LoadAdditiveAsync("scenes/main");
        var level = SceneFlow.LoadAdditiveAsync("scenes/level");
        var unload = SceneFlow.UnloadAsync("scenes/main"); // the loaded one, not the copy in flight
        Frames(3);

        Assert.True(unload.IsDone && second.IsDone && level.IsDone);
        Assert.False(first.Scene.IsLoaded);
        Assert.True(second.Scene.IsLoaded && !second.Cancelled);
        // The second copy of main takes its place in load order, after the default scene and
        // before level, which was asked for later.
        Assert.Equal(new[] { "Untitled", "main", "level" }, Enumerable.Range(0, SceneFlow.LoadedCount).Select(i => SceneFlow.LoadedAt(i).Name));
    }

    private sealed class Holder : Component
    {
        public bool FinallyRan;

        public IEnumerator Hold()
        {
            // The loop never ends by itself, so the finally block runs only if whoever stops the
            // routine also disposes its enumerator.
            try { while (true) yield return null; }
            finally { FinallyRan = true; }
        }
    }

    [Fact]
    public void Single_load_unloads_every_scene_but_kept_alive_objects_and_cancels_earlier_additive_loads()
    {
        // Made in the default scene, so it goes when the single load unloads that scene.
        var loose = new SceneObject("Loose");
        loose.AddComponent<Journal>().Label = "loose";
        var holder = loose.AddComponent<Holder>();
        holder.StartRoutine(holder.Hold());
        var keeper = new SceneObject("Keeper");
        keeper.AddComponent<Journal>().Label = "keeper";
        SceneFlow.KeepAlive(keeper);
        var main = LoadNow("scenes/main");
        var inFlight = SceneFlow.LoadAdditiveAsync("scenes/level");
        // Takes the load of level one step, so it is under way but not live when the single load
        // comes.
        Frame();
        var unloaded = new List<string>();
        SceneFlow.SceneUnloaded += s => unloaded.Add(s.Name);
        SceneLoadMode? mode = null;
        SceneFlow.SceneLoaded += (_, m) => mode = m;
        Journal.Lines.Clear();

        var single = SceneFlow.LoadSingle(0);
        Frame();

        Assert.True(single.IsDone);
        Assert.Equal(SceneLoadMode.Single, mode);
        Assert.True(inFlight.IsDone && inFlight.Cancelled);
        // Unload notices come in load order and only for scenes that were live: level, cancelled
        // in flight, has none, and neither has the kept-alive scene.
        Assert.Equal(new[] { "Untitled", "main" }, unloaded);
        Assert.Equal(1, SceneFlow.LoadedCount);
        Assert.Same(single.Scene, SceneFlow.ActiveScene);
        Assert.Equal("boot", SceneFlow.ActiveScene.Name);
        Assert.False(loose.IsAlive());
        Assert.Null(main.FindById("hub"));
        Assert.True(holder.FinallyRan);
        Assert.True(keeper.IsAlive() && keeper.ActiveInHierarchy);
        Assert.True(keeper.Scene!.IsKeepAlive);
        // every old object disabled before it is destroyed, then the new scene comes up
        Assert.Equal(new[] { "loose.frame", "loose.disable", "loose.destroyed" }, Journal.Lines.Where(l => l.StartsWith("loose.")));
        // If boot.create were missing, IndexOf would give -1 and the check below would fail, so it
        // also proves that the new scene came up.
        int lastOld = Journal.Lines.FindLastIndex(l => l.EndsWith(".destroyed"));
        Assert.True(lastOld < Journal.Lines.IndexOf("boot.create"));
        Assert.DoesNotContain(Journal.Lines, l => l is "keeper.disable" or "keeper.destroyed");
        // linker belongs to scenes/level, whose load was cancelled.
        Assert.DoesNotContain(Journal.Lines, l => l.StartsWith("linker."));
    }

    [Fact]
    public void Objects_of_an_unloaded_scene_are_not_alive_once_it_unloads_and_are_disabled_before_destroyed()
    {
        var main = LoadNow("scenes/main");
        var hub = Obj(main, "hub");
        var sleeper = Obj(main, "sleeper");
        var journal = hub.GetComponent<Journal>()!;
        Journal.Lines.Clear();

        var op = SceneFlow.UnloadAsync(main);
        Assert.True(hub.IsAlive()); // an unload happens at the next advance
        Frame();

        Assert.True(op.IsDone);
        Assert.False(main.IsLoaded);
        // The inactive sleeper and the component on hub end along with the active objects.
        Assert.False(hub.IsAlive() || sleeper.IsAlive() || journal.IsAlive());
        var hubLines = Journal.Lines.Where(l => l.StartsWith("hub") && (l.EndsWith(".disable") || l.EndsWith(".destroyed"))).ToList();
        // Disabling goes from parent to child, destroying from child to parent, so a child is
        // destroyed while its parent still exists.
        Assert.Equal(new[] { "hub.disable", "hubChild.disable", "hubChild.destroyed", "hub.destroyed" }, hubLines);
        Assert.Equal(1, SceneFlow.LoadedCount);
        Assert.Same(Host.DefaultScene, SceneFlow.ActiveScene);
    }

    [Fact]
    public void The_build_list_answers_for_scenes_that_are_not_loaded()
    {
        Assert.Equal(6, SceneFlow.SceneCountInBuild);
        // A scene can be named by its path with or without .json, or by its short name alone. An
        // unknown one gives -1 as an index and null as a scene.
        Assert.Equal(2, SceneFlow.BuildIndexOf("scenes/level.json"));
        Assert.Equal(2, SceneFlow.BuildIndexOf("scenes/level"));
        Assert.Equal(2, SceneFlow.BuildIndexOf("level"));
        Assert.Equal(-1, SceneFlow.BuildIndexOf("scenes/nowhere"));
        Assert.Null(SceneFlow.GetSceneByPath("scenes/nowhere"));

        // A listed scene has a Scene object with its name and build index before it is loaded;
        // only IsLoaded tells the difference.
        var level = SceneFlow.GetSceneByPath("scenes/level")!;
        Assert.False(level.IsLoaded);
        Assert.Equal(2, level.BuildIndex);
        Assert.Equal("level", level.Name);

        var loaded = LoadNow("scenes/level");
        Assert.Same(loaded, SceneFlow.GetSceneByBuildIndex(2));
        Assert.True(SceneFlow.IsLoaded("level"));
        Assert.Equal(2, Obj(loaded, "linker").Scene!.BuildIndex);
    }

    [Fact]
    public void The_last_loaded_scene_cannot_be_unloaded()
    {
        // The refusal arrives through the operation: the call does not throw, and after a frame
        // the operation is done with its Error set, while the scene stays loaded.
        var op = SceneFlow.UnloadAsync(Host.DefaultScene);
        Frame();
        Assert.True(op.IsDone);
        Assert.IsType<InvalidOperationException>(op.Error);
        Assert.True(Host.DefaultScene.IsLoaded);
        Assert.True(LogSink.Contains("only loaded scene", LogLevel.Error));
    }
}
