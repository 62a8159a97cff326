/*
 * Loads data asset files and keeps one shared instance per file. Load turns the path into a
 * full-path key, answers from _byPath when it can, and otherwise checks the JSON, settles the
 * concrete type and creates the object. The asset enters _byPath and _loaded before FieldBinder
 * fills its fields, because an "asset:" reference among them calls back into Load. A failure after
 * that point takes it out of both collections, so the next Load reads the file again.
 */
using System.Text.Json;

namespace Engine.Scenes;

/// <summary>Data assets of one host, each loaded once by path; kept in the order loads began, for "find a loaded asset".</summary>
internal sealed class AssetLibrary
{
    private static readonly string[] Keys = { "type", "fields" };
    private readonly SceneSystem _system;
    /// <summary>
    /// Keyed by full file path, so "data/a" and "data\a.json" share one entry; the ordinal comparer
    /// keeps paths that differ in case apart.
    /// </summary>
    private readonly Dictionary<string, DataAsset> _byPath = new(StringComparer.Ordinal);
    private readonly List<DataAsset> _loaded = new();

    public AssetLibrary(SceneSystem system) { _system = system; }

    public IReadOnlyList<DataAsset> Loaded => _loaded;

    /// <summary>
    /// Already true while the asset's own fields are being bound. A path that Normalize refuses
    /// throws instead of giving false.
    /// </summary>
    public bool IsLoaded(string path) => _byPath.ContainsKey(ContentFiles.FullPath(ContentFiles.Normalize(path)));

    public DataAsset Load(string path, Type wanted)
    {
        var file = ContentFiles.Normalize(path);
        var key = ContentFiles.FullPath(file);
        if (_byPath.TryGetValue(key, out var known))
        {
            // In a reference cycle the asset returned here may still lack fields and its OnLoaded
            // call.
            if (!wanted.IsInstanceOfType(known)) throw new ContentException(file, $"{file}: is a {known.GetType().Name}, not a {wanted.Name}");
            return known;
        }

        using var doc = ContentFiles.Parse(file);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentException(file, $"{file}: a data asset file must be an object {{\"type\": \"Name\", \"fields\": {{...}}}}");
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(Keys, p.Name) < 0) throw new ContentException(file, $"{file}: unknown key '{p.Name}' (expected type, fields)");

        Type type;
        // Without "type" the caller's type decides. An "asset:" reference asks for the abstract
        // DataAsset, so a file first reached that way must name its type.
        if (root.TryGetProperty("type", out var typeJson))
        {
            if (typeJson.ValueKind != JsonValueKind.String) throw new ContentException(file, $"{file}: 'type' must be a string");
            if (!TypeRegistry.TryResolve(typeJson.GetString()!, typeof(DataAsset), out var t, out var error))
                throw new ContentException(file, $"{file}: {error}");
            type = t!;
        }
        else if (!wanted.IsAbstract) type = wanted;
        else throw new ContentException(file, $"{file}: a data asset needs \"type\"");
        if (!wanted.IsAssignableFrom(type)) throw new ContentException(file, $"{file}: is a {type.Name}, not a {wanted.Name}");

        DataAsset asset;
        // Activator wraps a constructor's exception, so the message is taken from the inner one.
        try { asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception ex) { throw new ContentException(file, $"{file}: cannot create {type.Name}: {(ex.InnerException ?? ex).Message}", ex); }
        asset.Path = ContentFiles.WithoutExtension(file);
        _byPath[key] = asset; // before its fields, so assets that reference each other resolve
        _loaded.Add(asset);
        try
        {
            if (root.TryGetProperty("fields", out var fields))
            {
                var ctx = new LoadContext(_system, file, _system.TemplateScene, allowObjectRefs: false);
                FieldBinder.BindFields(asset, fields, new BindCtx(ctx, $"{file}: asset {type.Name}"));
            }
            // Runs after binding, so OnLoaded sees the file's values; a ContentException passes
            // unchanged because it already names its file.
            try { asset.RunLoaded(); }
            catch (Exception ex) when (ex is not ContentException)
            {
                throw new ContentException(file, $"{file}: asset {type.Name}: {ex.GetType().Name} after loading: {ex.Message}", ex);
            }
        }
        catch
        {
            _byPath.Remove(key);
            _loaded.Remove(asset);
            throw;
        }
        return asset;
    }
}
