/*
 * Converts the binding overrides of an input asset to JSON text and back. Save writes one entry
 * per overridden binding, located by map name, action name and binding index, together with the
 * authored path it replaced. Load checks each entry against the current asset and collects the
 * results, then clears the old overrides and applies the new ones. Malformed text or a refused
 * path throws before anything changes, while an entry that no longer matches the asset is logged
 * and skipped.
 */
using System.Text;
using System.Text.Json;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The overrides text: {"overrides":[{"map":..,"action":..,"binding":index,"original":authored path,"path":..}]}
/// written compact, in asset order, so equal overrides give byte-equal text.
/// </summary>
internal static class BindingOverrides
{
    public static string Save(InputActionAsset asset)
    {
        if (!asset.HasOverrides) return "";
        using var stream = new MemoryStream();
        // The writer buffers, so this inner block must end, and flush it, before the stream is
        // read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = false }))
        {
            w.WriteStartObject();
            w.WriteStartArray("overrides");
            foreach (var map in asset.Maps)
                foreach (var action in map.Actions)
                    foreach (var b in action.Bindings)
                    {
                        if (b.OverridePath == null) continue;
                        w.WriteStartObject();
                        w.WriteString("map", map.Name);
                        w.WriteString("action", action.Name);
                        w.WriteNumber("binding", b.Index);
                        // The authored path lets Load notice that the asset has changed since the
                        // text was saved.
                        w.WriteString("original", b.Path);
                        w.WriteString("path", b.OverridePath);
                        w.WriteEndObject();
                    }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    public static void Load(InputActionAsset asset, string? json)
    {
        string source = $"binding overrides of input asset '{asset.Name}'";
        // Blank text is a valid input meaning no overrides: existing ones are removed, not kept.
        if (string.IsNullOrWhiteSpace(json))
        {
            asset.RemoveAllOverrides();
            return;
        }

        // Read and check everything first, so a bad text changes nothing.
        var pending = new List<(InputAction Action, InputBinding Binding, string Path, ControlPath? Parsed)>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, InputAssetReader.DocumentOptions); }
        catch (JsonException ex) { throw new InputFormatException($"{source}: not valid JSON ({ex.Message}).", ex); }
        // The document is disposed after this block, so pending holds strings and parsed paths,
        // not JSON elements.
        using (doc)
        {
            var root = doc.RootElement;
            InputAssetReader.Expect(root, JsonValueKind.Object, source, "the text");
            InputAssetReader.CheckProperties(root, source, "overrides");
            if (!root.TryGetProperty("overrides", out var list)) throw InputAssetReader.Error(source, "has no \"overrides\"");
            InputAssetReader.Expect(list, JsonValueKind.Array, source, "\"overrides\"");
            int n = 0;
            foreach (var e in list.EnumerateArray())
            {
                // Counts from zero and also counts skipped entries, so the number is the position
                // in the array.
                string where = $"{source}, entry {n++}";
                InputAssetReader.Expect(e, JsonValueKind.Object, where, "the entry");
                InputAssetReader.CheckProperties(e, where, "map", "action", "binding", "original", "path");
                string mapName = InputAssetReader.RequiredString(e, "map", where);
                string actionName = InputAssetReader.RequiredString(e, "action", where);
                // The kind is tested first because TryGetInt32 throws on a non-number; it returns
                // false for 1.5 or a value beyond 32 bits.
                if (!e.TryGetProperty("binding", out var idxEl) || idxEl.ValueKind != JsonValueKind.Number || !idxEl.TryGetInt32(out int index))
                    throw InputAssetReader.Error(where, "\"binding\" must be a whole number");
                if (!e.TryGetProperty("path", out var pathEl) || pathEl.ValueKind != JsonValueKind.String)
                    throw InputAssetReader.Error(where, "\"path\" must be a string");
                string path = pathEl.GetString()!;
                string? original = InputAssetReader.OptionalString(e, "original", where);

                var action = asset.FindMap(mapName)?.FindAction(actionName);
                // The null test must come first: an unknown map or action has no Bindings to
                // count.
                if (action == null || index < 0 || index >= action.Bindings.Count)
                {
                    Log.Warning($"{where}: the asset has no binding {index} of '{mapName}/{actionName}'; entry skipped.");
                    continue;
                }
                var binding = action.Bindings[index];
                // Indexes shift when bindings are inserted or reordered, so an index in range may
                // now mean another binding. An entry without "original" skips this comparison.
                if (original != null && original != binding.Path)
                {
                    Log.Warning($"{where}: binding {index} of '{action}' is now '{binding.Path}', not '{original}'; entry skipped.");
                    continue;
                }
                var error = action.CheckOverride(binding, path, out var parsed);
                if (error != null) throw InputAssetReader.Error(where, error);
                pending.Add((action, binding, path, parsed));
            }
        }

        // Clearing first makes the text replace the old overrides rather than merge with them: a
        // binding it does not list returns to its authored path.
        asset.RemoveAllOverrides();
        foreach (var (_, binding, path, parsed) in pending) binding.SetOverride(path, parsed);
    }
}
