using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// One scene file turned into objects of a scene that is not live yet: read (parse), then build (objects, rooms,
/// field bindings), at once or in steps over several frames. Activation is the scene system's job. A failed or
/// cancelled build leaves nothing behind.
/// </summary>
internal sealed class SceneBuild
{
    private static readonly string[] Keys = { "objects", "rooms" };
    private readonly SceneSystem _system;
    private JsonDocument? _doc;
    private IEnumerator<int>? _steps;
    private int _done, _estimate;

    public SceneBuild(SceneSystem system, Scene scene)
    {
        _system = system;
        Scene = scene;
    }

    public Scene Scene { get; }

    public void Read()
    {
        _doc = ContentFiles.Parse(Scene.Path);
        var root = _doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(Scene.Path, $"{Scene.Path}: a scene file must be an object {{\"objects\": [...], \"rooms\": [...]}}");
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(Keys, p.Name) < 0) throw new ContentException(Scene.Path, $"{Scene.Path}: unknown key '{p.Name}' (expected objects, rooms)");
    }

    /// <summary>Builds the whole scene now.</summary>
    public void Build()
    {
        while (Step()) { }
    }

    /// <summary>How far the build is, 0 to 1, by the cells and bindings done against the room's estimate.</summary>
    public float Progress => _estimate <= 0 ? 0f : Math.Min(0.99f, (float)_done / _estimate);

    /// <summary>
    /// Does the next step of the build (at most about <see cref="RoomContext.CellsPerStep"/> cells' work); false once
    /// the build is complete. Objects made meanwhile by anyone else land in their own scenes, not this one.
    /// </summary>
    public bool Step()
    {
        if (_doc == null && _steps == null) Read();
        _steps ??= Steps();
        var host = _system.Host;
        var saved = host.BuildingScene;
        host.BuildingScene = Scene; // objects a room builder makes with `new SceneObject` land here
        try
        {
            // the builders yield often; a step packs their work up to its share, so a small scene still builds in one
            int work = 0;
            while (_steps.MoveNext())
            {
                _done += _steps.Current;
                work += _steps.Current;
                if (work >= RoomContext.CellsPerStep) return true;
            }
            EndSteps();
            return false;
        }
        catch
        {
            EndSteps();
            throw;
        }
        finally { host.BuildingScene = saved; }
    }

    private IEnumerator<int> Steps()
    {
        var ctx = new LoadContext(_system, Scene.Path, Scene, allowObjectRefs: true);
        var reader = new ObjectReader(ctx);
        var root = _doc!.RootElement;
        _estimate = 1;
        int cells = 0;
        if (root.TryGetProperty("rooms", out var roomsJson) && roomsJson.ValueKind == JsonValueKind.Array)
            foreach (var r in roomsJson.EnumerateArray()) cells += CellsOf(r);
        _estimate += 4 * cells + cells / 2; // built, contents (up to two cells' work each), set up, shapes
        // the ids of a scene of many steps' cells cost a step's work: they get a step of their own, apart from the
        // checks (cheap: they read only the components of their kinds) and the last of the set-up
        bool big = cells >= 4 * RoomContext.CellsPerStep;
        if (big) _estimate += 2 * RoomContext.CellsPerStep;
        if (root.TryGetProperty("objects", out var objects))
        {
            if (objects.ValueKind != JsonValueKind.Array) throw ctx.Error("'objects' must be an array");
            int i = 0;
            foreach (var o in objects.EnumerateArray()) reader.ReadObject(o, null, $"objects[{i++}]");
            yield return 1;
        }
        if (root.TryGetProperty("rooms", out var rooms))
        {
            if (rooms.ValueKind != JsonValueKind.Array) throw ctx.Error("'rooms' must be an array");
            int i = 0;
            foreach (var r in rooms.EnumerateArray())
                foreach (var n in RoomReader.ReadSteps(reader, r, i++)) yield return n;
        }
        foreach (var n in ctx.RunPendingSteps(RoomContext.CellsPerStep)) yield return n;
        Scene.FileIds = ctx.Ids;
        SceneChecks.Run(_system.Host, Scene);
        if (big) yield return RoomContext.CellsPerStep;
        var roots = Scene.Roots.ToArray();
        foreach (var r in roots) _system.Ids.RegisterTree(r);
        if (big) yield return RoomContext.CellsPerStep;
        foreach (var n in PrepareColliders(roots)) yield return n;
    }

    // the world shapes of the scene's colliders, worked out while it builds rather than in the frame it goes live;
    // the lists the physics and draw worlds keep them in are sized for them now too, so going live grows none
    private IEnumerable<int> PrepareColliders(SceneObject[] roots)
    {
        // only worlds already made: making one now would change the order the host runs its systems in
        var host = _system.Host;
        var physics = host.FindSystem<Physics.PhysicsWorld>();
        var stack = new Stack<SceneObject>(roots);
        int done = 0, colliders = 0, renderers = 0;
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            var comps = o._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rendering.Renderer) renderers++;
                if (comps[i] is Physics.Collider c)
                {
                    if (c.Prepare()) physics?.MakeRoomFor(c);
                    colliders++;
                    // a cell's worth of work, as a step counts it
                    if (++done == 2)
                    {
                        yield return 1;
                        done = 0;
                    }
                }
            }
            var children = o.Transform.ChildList;
            for (int i = 0; i < children.Count; i++) stack.Push(children[i].SceneObject);
        }
        if (colliders > 0) physics?.Reserve(colliders);
        if (renderers > 0) host.FindSystem<Rendering.RenderWorld>()?.Reserve(renderers);
    }

    // the cells a room block names, to tell how far its build is; a malformed block is the reader's to refuse
    private static int CellsOf(JsonElement room)
    {
        if (room.ValueKind != JsonValueKind.Object || !room.TryGetProperty("rows", out var rows) || rows.ValueKind != JsonValueKind.Array) return 0;
        int n = 0;
        foreach (var row in rows.EnumerateArray())
            if (row.ValueKind == JsonValueKind.String)
                foreach (var ch in row.GetString()!)
                    if (ch != ' ') n++;
        return n;
    }

    private void EndSteps()
    {
        _steps?.Dispose();
        _doc?.Dispose();
        _doc = null;
    }

    public void Discard()
    {
        EndSteps();
        if (Scene.Roots.Count == 0) return;
        foreach (var r in Scene.Roots.ToArray()) SceneObject.Destroy(r);
        _system.Host.ProcessDestroys();
    }
}
