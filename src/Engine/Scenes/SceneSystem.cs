using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// The scene layer of one host: the build list, scene operations in request order, templates, data assets and the
/// persistent-id registry. Operations advance before routines resume (frame phase 5), so a routine waiting on one
/// sees it done in the frame it completes, and a loaded scene's first frame comes in the next frame.
/// </summary>
internal sealed class SceneSystem : IEngineSystem
{
    private readonly List<SceneOperation> _ops = new();
    private BuildList? _build;
    private string? _buildRoot;

    public EngineHost Host { get; private set; } = null!;

    /// <summary>Holds loaded templates: counts as existing, never runs, never found by queries.</summary>
    public Scene TemplateScene { get; private set; } = null!;

    /// <summary>Where a copy is assembled before it joins its scene, so its callbacks see it complete.</summary>
    public Scene StagingScene { get; private set; } = null!;

    public TemplateLibrary Templates { get; private set; } = null!;
    public AssetLibrary Assets { get; private set; } = null!;
    public PersistentIdRegistry Ids { get; } = new();

    public Action<Scene, SceneLoadMode>? SceneLoaded;
    public Action<Scene>? SceneUnloaded;
    public Action<SceneOperation>? LoadFailed;

    public static SceneSystem Of(EngineHost host) => host.GetSystem<SceneSystem>();
    public static SceneSystem Current => Of(EngineHost.Current);

    public void Attach(EngineHost host)
    {
        Host = host;
        TemplateScene = new Scene(host.NextSceneHandle(), "Templates", "", -1) { IsLoaded = true };
        StagingScene = new Scene(host.NextSceneHandle(), "Staging", "", -1);
        Templates = new TemplateLibrary(this);
        Assets = new AssetLibrary(this);
        host.Destroyed += Ids.OnDestroyed;
    }

    public void OnBeforeRoutines() => Advance();

    public BuildList BuildList
    {
        get
        {
            var root = ContentRoot.Path;
            if (_build == null || _buildRoot != root)
            {
                _build = BuildList.Read();
                _buildRoot = root;
            }
            return _build;
        }
    }

    public int PendingCount => _ops.Count(o => !o.IsDone);

    public int IndexOrThrow(string path)
    {
        int i = BuildList.IndexOf(path);
        if (i < 0) throw new ArgumentException($"Scene '{path}' is not in build.json.", nameof(path));
        return i;
    }

    public string PathAt(int index)
    {
        var paths = BuildList.Paths;
        if (index < 0 || index >= paths.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"There is no scene {index} in build.json ({paths.Length} scenes).");
        return paths[index];
    }

    // ---- requests ----

    public SceneOperation RequestLoad(int index, SceneLoadMode mode, bool spread)
    {
        var path = PathAt(index);
        var scene = new Scene(Host.NextSceneHandle(), BuildList.NameOf(path), path, index);
        var op = new SceneOperation(false, mode, scene, spread);
        op.Build = new SceneBuild(this, scene);
        _ops.Add(op);
        return op;
    }

    public SceneOperation RequestUnload(Scene scene)
    {
        if (scene.IsKeepAlive || scene == TemplateScene || scene == StagingScene)
            throw new ArgumentException($"Scene '{scene.Name}' cannot be unloaded.", nameof(scene));
        if (scene.Handle == 0) return RequestUnload(scene.Path);
        var op = new SceneOperation(true, SceneLoadMode.Additive, scene, spread: true);
        var load = _ops.FirstOrDefault(o => !o.IsUnload && !o.IsDone && !o.CancelRequested && o.Scene == scene);
        if (load != null)
        {
            // never let it go live; both operations finish at the next advance
            load.CancelRequested = true;
            op.CancelledLoad = load;
        }
        _ops.Add(op);
        return op;
    }

    /// <summary>
    /// The first loaded scene of that path that no pending unload claims; failing that, the latest load of it
    /// still in flight, which is then cancelled.
    /// </summary>
    public SceneOperation RequestUnload(string path)
    {
        var norm = PathAt(IndexOrThrow(path));
        foreach (var s in Host.LoadedSceneList)
            if (s.IsLoaded && s.Path == norm && !_ops.Any(o => o.IsUnload && !o.IsDone && o.Scene == s))
                return RequestUnload(s);
        for (int i = _ops.Count - 1; i >= 0; i--)
        {
            var o = _ops[i];
            if (!o.IsUnload && !o.IsDone && !o.CancelRequested && o.Scene.Path == norm) return RequestUnload(o.Scene);
        }
        Log.Warning($"Unload of '{norm}': the scene is not loaded.");
        var none = new SceneOperation(true, SceneLoadMode.Additive, Placeholder(BuildList.IndexOf(norm)), spread: true);
        _ops.Add(none);
        return none;
    }

    public Scene Placeholder(int index)
    {
        var path = PathAt(index);
        return new Scene(0, BuildList.NameOf(path), path, index);
    }

    // ---- the frame ----

    internal void Advance()
    {
        if (_ops.Count == 0) return;
        var snapshot = _ops.ToArray(); // what a handler requests now starts next frame
        for (int i = 0; i < snapshot.Length; i++)
        {
            var op = snapshot[i];
            if (op.IsDone) continue;
            try { Step(op, snapshot, i); }
            catch (Exception ex) { Fail(op, ex); }
        }
        _ops.RemoveAll(o => o.IsDone);
    }

    private void Step(SceneOperation op, SceneOperation[] queue, int position)
    {
        if (op.IsUnload)
        {
            if (op.CancelledLoad is { IsDone: false } load) Cancel(load);
            var scene = op.Scene;
            if (scene.IsLoaded && Host.LoadedSceneList.Contains(scene))
            {
                if (Host.LoadedSceneList.Count == 1)
                    throw new InvalidOperationException($"Cannot unload '{scene.Name}': it is the only loaded scene.");
                UnloadScene(scene);
            }
            op.Complete();
            return;
        }

        if (op.CancelRequested) { Cancel(op); return; }
        if (op.Stage == 0)
        {
            op.Build!.Read();
            op.Stage = 1;
            op.Progress = 0.45f;
            if (op.Spread) return;
        }
        if (op.Stage == 1)
        {
            if (!op.Spread) op.Build!.Build();
            else if (op.Build!.Step())
            {
                // one step a frame: a big room's build never holds up a frame for long
                op.Progress = 0.45f + 0.45f * op.Build.Progress;
                op.BuildSteps++;
                return;
            }
            op.Stage = 2;
            op.Progress = 0.9f;
            if (op.Spread) return;
        }
        if (op.Mode == SceneLoadMode.Single)
        {
            // what was asked before a single load is overtaken by it
            for (int i = 0; i < position; i++)
            {
                var earlier = queue[i];
                if (earlier.IsDone) continue;
                if (earlier.IsUnload) earlier.Complete();
                else Cancel(earlier);
            }
            foreach (var s in Host.LoadedSceneList.ToArray()) UnloadScene(s);
        }
        Activate(op.Scene, op.Mode);
        op.Complete();
    }

    private void Cancel(SceneOperation load)
    {
        load.Build?.Discard();
        load.Complete(cancelled: true);
    }

    private void Fail(SceneOperation op, Exception ex)
    {
        if (!op.IsUnload) op.Build?.Discard();
        if (ex is ContentException or InvalidOperationException) Log.Error(ex.Message);
        else Log.Exception(ex);
        op.Complete(error: ex);
        if (!op.IsUnload) SafeEvents.Raise(LoadFailed, op);
    }

    private void Activate(Scene scene, SceneLoadMode mode)
    {
        Host.LoadedSceneList.Add(scene);
        scene.IsLoaded = true;
        scene.Live = true;
        if (mode == SceneLoadMode.Single) Host.ActiveScene = scene;
        foreach (var root in scene.Roots.ToArray()) root.RefreshLifecycle();
        SafeEvents.Raise(SceneLoaded, scene, mode);
    }

    /// <summary>Disables everything of the scene first, then destroys it, so listeners unsubscribe before anything is gone.</summary>
    private void UnloadScene(Scene scene)
    {
        scene.Live = false;
        foreach (var root in scene.Roots.ToArray()) root.RefreshLifecycle();
        scene.IsLoaded = false;
        Host.LoadedSceneList.Remove(scene);
        foreach (var root in scene.Roots.ToArray()) SceneObject.Destroy(root);
        Host.ProcessDestroys();
        if (Host.ActiveScene == scene && Host.LoadedSceneList.Count > 0) Host.ActiveScene = Host.LoadedSceneList[0];
        SafeEvents.Raise(SceneUnloaded, scene);
    }

    public void KeepAlive(SceneObject obj)
    {
        if (obj.Transform.Parent != null)
        {
            Log.Warning($"KeepAlive: '{obj.Path}' is not a root object; only root objects can be kept alive.", obj);
            return;
        }
        obj.MoveToScene(Host.KeepAliveScene);
    }
}
