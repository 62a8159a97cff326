/*
 * Turns template files into object trees, parsing each once and answering later requests for the
 * same full path from a cache. Reading a template can ask for another one, so Load may be
 * re-entered; _loading then acts as a stack of the unfinished reads and exposes cycles.
 */
namespace Engine.Scenes;

/// <summary>Templates of one host, loaded once from content/templates and kept in a scene that never runs.</summary>
internal sealed class TemplateLibrary
{
    private readonly SceneSystem _system;
    private readonly Dictionary<string, TemplateEntry> _cache = new(StringComparer.Ordinal);
    // the templates being read, outermost first: a cycle is named from where it closes
    private readonly List<(string Key, string File)> _loading = new();

    public TemplateLibrary(SceneSystem system) { _system = system; }

    public TemplateEntry Load(string path)
    {
        var file = ContentFiles.Normalize(path);
        var key = ContentFiles.FullPath(file);
        if (_cache.TryGetValue(key, out var cached)) return cached;
        int open = _loading.FindIndex(l => l.Key == key);
        if (open >= 0)
        {
            // With a, b and c being read and b asked for again, open is 1 and the chain reads b ->
            // c -> b.
            var cycle = _loading.Skip(open).Select(l => l.File).Append(file);
            throw new ContentException(file, open == _loading.Count - 1
                ? $"{file}: the template includes itself"
                : $"{file}: templates include each other in a cycle: {string.Join(" -> ", cycle)}");
        }
        _loading.Add((key, file));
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
            // Cached only once the pending work has run, so a failed read leaves no entry and the
            // next Load parses again.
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
            // Puts back the outer value, since a nested Load returns into a template still being
            // built.
            host.BuildingScene = saved;
            _loading.RemoveAt(_loading.Count - 1);
        }
    }
}
