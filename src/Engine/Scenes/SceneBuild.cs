using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// One scene file turned into objects of a scene that is not live yet: read (parse), then build (objects, rooms,
/// field bindings). Activation is the scene system's job. A failed or cancelled build leaves nothing behind.
/// </summary>
internal sealed class SceneBuild
{
    private static readonly string[] Keys = { "objects", "rooms" };
    private readonly SceneSystem _system;
    private JsonDocument? _doc;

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

    public void Build()
    {
        if (_doc == null) Read();
        var host = _system.Host;
        var saved = host.BuildingScene;
        host.BuildingScene = Scene; // objects a room builder makes with `new SceneObject` land here
        try
        {
            var ctx = new LoadContext(_system, Scene.Path, Scene, allowObjectRefs: true);
            var reader = new ObjectReader(ctx);
            var root = _doc!.RootElement;
            if (root.TryGetProperty("objects", out var objects))
            {
                if (objects.ValueKind != JsonValueKind.Array) throw ctx.Error("'objects' must be an array");
                int i = 0;
                foreach (var o in objects.EnumerateArray()) reader.ReadObject(o, null, $"objects[{i++}]");
            }
            if (root.TryGetProperty("rooms", out var rooms))
            {
                if (rooms.ValueKind != JsonValueKind.Array) throw ctx.Error("'rooms' must be an array");
                int i = 0;
                foreach (var r in rooms.EnumerateArray()) RoomReader.Read(reader, r, i++);
            }
            ctx.RunPending();
            Scene.FileIds = ctx.Ids;
            SceneChecks.Run(Scene);
            foreach (var r in Scene.Roots.ToArray()) _system.Ids.RegisterTree(r);
        }
        finally
        {
            host.BuildingScene = saved;
            _doc?.Dispose();
            _doc = null;
        }
    }

    public void Discard()
    {
        _doc?.Dispose();
        _doc = null;
        if (Scene.Roots.Count == 0) return;
        foreach (var r in Scene.Roots.ToArray()) SceneObject.Destroy(r);
        _system.Host.ProcessDestroys();
    }
}
