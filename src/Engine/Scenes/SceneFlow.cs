using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Scene loading for game code, over the current host: the build list, single and additive loads (plain and
/// asynchronous), unloads, keep-alive and the loaded and unloaded notices. Loads and unloads advance before
/// routines resume; a loaded scene's objects are created and enabled, then <see cref="SceneLoaded"/> is raised,
/// and their first frame comes in the next frame.
/// </summary>
public static class SceneFlow
{
    private static SceneSystem System => SceneSystem.Current;

    // ---- build list ----

    public static int SceneCountInBuild => System.BuildList.Paths.Length;

    /// <summary>Content-relative path of a build index ("scenes/boot.json").</summary>
    public static string GetBuildPath(int buildIndex) => System.PathAt(buildIndex);

    /// <summary>Build index of a path (with or without ".json", or a unique scene name); -1 when not listed.</summary>
    public static int BuildIndexOf(string path) => System.BuildList.IndexOf(path);

    /// <summary>The first loaded scene of that index, else a handle with <see cref="Scene.IsLoaded"/> false.</summary>
    public static Scene GetSceneByBuildIndex(int buildIndex)
    {
        var path = System.PathAt(buildIndex);
        return FirstLoaded(path) ?? System.Placeholder(buildIndex);
    }

    /// <summary>The first loaded scene of that path, else an unloaded handle; null when the path is not in the build list.</summary>
    public static Scene? GetSceneByPath(string path)
    {
        int i = BuildIndexOf(path);
        return i < 0 ? null : GetSceneByBuildIndex(i);
    }

    public static bool IsLoaded(string path) => GetSceneByPath(path)?.IsLoaded ?? false;

    // ---- loaded scenes ----

    /// <summary>Loaded scenes in load order (the keep-alive scene is not counted).</summary>
    public static int LoadedCount => EngineHost.Current.LoadedScenes.Count;

    public static Scene LoadedAt(int index) => EngineHost.Current.LoadedScenes[index];

    /// <summary>The scene new objects join; a single load makes the loaded scene active.</summary>
    public static Scene ActiveScene
    {
        get => EngineHost.Current.ActiveScene;
        set
        {
            if (!value.IsLoaded) throw new ArgumentException($"Scene '{value.Name}' is not loaded.", nameof(value));
            EngineHost.Current.ActiveScene = value;
        }
    }

    /// <summary>Scene operations requested and not finished yet.</summary>
    public static int PendingOperationCount => System.PendingCount;

    // ---- loading ----

    /// <summary>Unloads every loaded scene (kept-alive objects survive) and loads this one, by the next frame.
    /// Additive loads asked for before it are cancelled. If the file cannot be read, nothing is unloaded.</summary>
    public static SceneOperation LoadSingle(int buildIndex) => System.RequestLoad(buildIndex, SceneLoadMode.Single, spread: false);

    public static SceneOperation LoadSingle(string path) => LoadSingle(System.IndexOrThrow(path));

    /// <summary>Adds the scene by the next frame; the operation can be ignored.</summary>
    public static SceneOperation LoadAdditive(int buildIndex) => System.RequestLoad(buildIndex, SceneLoadMode.Additive, spread: false);

    public static SceneOperation LoadAdditive(string path) => LoadAdditive(System.IndexOrThrow(path));

    /// <summary>Adds the scene over several frames: progress 0.45 once read, rising while its rooms build a step a
    /// frame, 0.9 once built, 1 and done at activation.</summary>
    public static SceneOperation LoadAdditiveAsync(int buildIndex) => System.RequestLoad(buildIndex, SceneLoadMode.Additive, spread: true);

    public static SceneOperation LoadAdditiveAsync(string path) => LoadAdditiveAsync(System.IndexOrThrow(path));

    /// <summary>Unloads the first loaded scene of that index (or cancels its load in flight) at the next advance.</summary>
    public static SceneOperation UnloadAsync(int buildIndex) => System.RequestUnload(System.PathAt(buildIndex));

    public static SceneOperation UnloadAsync(string path) => System.RequestUnload(path);

    /// <summary>Unloads this scene; if it is still loading, it never goes live.</summary>
    public static SceneOperation UnloadAsync(Scene scene) => System.RequestUnload(scene);

    // ---- objects ----

    /// <summary>Moves a root object into the keep-alive scene, so single loads do not destroy it.</summary>
    public static void KeepAlive(SceneObject obj) => System.KeepAlive(obj);

    /// <summary>Moves a root object into another loaded scene.</summary>
    public static void MoveToScene(SceneObject obj, Scene scene)
    {
        if (!scene.IsLoaded) throw new ArgumentException($"Scene '{scene.Name}' is not loaded.", nameof(scene));
        obj.MoveToScene(scene);
    }

    // ---- notices ----

    /// <summary>After a loaded scene's objects are created and enabled, before their first frame.</summary>
    public static event Action<Scene, SceneLoadMode>? SceneLoaded
    {
        add => System.SceneLoaded += value;
        remove => System.SceneLoaded -= value;
    }

    /// <summary>After an unloaded scene's objects are disabled and destroyed.</summary>
    public static event Action<Scene>? SceneUnloaded
    {
        add => System.SceneUnloaded += value;
        remove => System.SceneUnloaded -= value;
    }

    /// <summary>After a scene load failed (its <see cref="SceneOperation.Error"/> says why) and left nothing behind.</summary>
    public static event Action<SceneOperation>? LoadFailed
    {
        add => System.LoadFailed += value;
        remove => System.LoadFailed -= value;
    }

    private static Scene? FirstLoaded(string path)
    {
        foreach (var s in EngineHost.Current.LoadedScenes)
            if (s.IsLoaded && s.Path == path) return s;
        return null;
    }
}
