namespace Engine.Scenes;

/// <summary>Templates of one host, loaded once from content/templates and kept in a scene that never runs.</summary>
internal sealed class TemplateLibrary
{
    private readonly SceneSystem _system;
    private readonly Dictionary<string, TemplateEntry> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loading = new(StringComparer.Ordinal);

    public TemplateLibrary(SceneSystem system) { _system = system; }

    public TemplateEntry Load(string path)
    {
        var file = ContentFiles.Normalize(path);
        var key = ContentFiles.FullPath(file);
        if (_cache.TryGetValue(key, out var cached)) return cached;
        if (!_loading.Add(key)) throw new ContentException(file, $"{file}: the template includes itself");
        var host = _system.Host;
        var saved = host.BuildingScene;
        var ctx = new LoadContext(_system, file, _system.TemplateScene, allowObjectRefs: true, isTemplate: true);
        try
        {
            using var doc = ContentFiles.Parse(file);
            host.BuildingScene = _system.TemplateScene;
            var root = new ObjectReader(ctx).ReadObject(doc.RootElement, null, "template");
            ctx.RunPending();
            var entry = new TemplateEntry(ContentFiles.WithoutExtension(file), root, ctx.Ids, ctx.Open);
            _cache[key] = entry;
            return entry;
        }
        catch
        {
            ctx.DiscardCreated();
            throw;
        }
        finally
        {
            host.BuildingScene = saved;
            _loading.Remove(key);
        }
    }
}
