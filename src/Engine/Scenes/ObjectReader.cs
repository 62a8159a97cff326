/*
 * Turns JSON object entries into scene objects, recursing through children. ReadObject builds
 * plain entries itself and passes those with a "template" key to ReadInstance, which clones the
 * template and applies overrides. Names, transforms and components are set at once, but component
 * fields are queued on the LoadContext, so its pending bindings must run after the last object is
 * read. Bad input throws a ContentException that names the file and the object.
 */
using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Builds scene objects from the object entries of a scene or template file: plain objects, template instances
/// with overrides, their components and children. Component fields are bound later, once every object exists.
/// </summary>
internal sealed class ObjectReader
{
    private static readonly string[] ObjectKeys = { "id", "name", "tag", "layer", "active", "transform", "children", "components" };
    /// <summary>
    /// An instance is changed only through "overrides"; a "name" beside "template" is rejected as
    /// an unknown key.
    /// </summary>
    private static readonly string[] InstanceKeys = { "template", "id", "overrides" };
    /// <summary>
    /// "objects" must stay last: ApplyOverrides cuts off the final entry to forbid it on inner
    /// objects.
    /// </summary>
    private static readonly string[] OverrideKeys = { "name", "tag", "layer", "active", "transform", "components", "objects" };
    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };
    private static readonly string[] TransformKeys = { "position", "rotation", "scale" };

    private readonly LoadContext _ctx;

    public ObjectReader(LoadContext ctx) { _ctx = ctx; }

    public LoadContext Context => _ctx;

    public SceneObject ReadObject(JsonElement e, Transform? parent, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _ctx.Error($"{where}: expected an object entry, got {FieldBinder.Describe(e)}");
        // Decided before the key check, because the two sorts of entry allow different keys.
        if (e.TryGetProperty("template", out _)) return ReadInstance(e, parent, where);

        var id = String(e, "id", where);
        var name = String(e, "name", where);
        // Errors name the object by id, else by name, else by its place in the file.
        var label = id ?? (name != null ? $"{name}" : where);
        CheckKeys(e, ObjectKeys, $"object '{label}'");

        var obj = new SceneObject(name ?? id ?? "Object", _ctx.Scene);
        Place(obj, parent);
        if (id != null) _ctx.RegisterId(id, obj);
        ApplyCommon(obj, e, label);

        if (e.TryGetProperty("components", out var comps)) ReadComponents(obj, comps, label);
        if (e.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw _ctx.Error($"object '{label}': 'children' must be an array, got {FieldBinder.Describe(children)}");
            int i = 0;
            // The index goes into the error text, so a bad first child of 'hall' is reported at
            // "object 'hall', children[0]".
            foreach (var child in children.EnumerateArray()) ReadObject(child, obj.Transform, $"object '{label}', children[{i++}]");
        }
        return obj;
    }

    private SceneObject ReadInstance(JsonElement e, Transform? parent, string where)
    {
        var path = String(e, "template", where)!;
        var id = String(e, "id", where);
        var label = id ?? $"{where} ({path})";
        CheckKeys(e, InstanceKeys, $"object '{label}'");
        var (copy, entry, map) = InstantiateTemplate(path, parent, id, label);
        if (e.TryGetProperty("overrides", out var overrides)) ApplyOverrides(copy, overrides, entry, map, label, allowObjects: true);
        return copy;
    }

    /// <summary>Copies a template into the file's scene under <paramref name="parent"/>; its inner ids become "id/innerId".</summary>
    public (SceneObject Copy, TemplateEntry Entry, Dictionary<object, object> Map) InstantiateTemplate(string path, Transform? parent, string? id, string label)
    {
        TemplateEntry entry;
        try { entry = _ctx.System.Templates.Load(path); }
        catch (ArgumentException ex) { throw _ctx.Error($"object '{label}': {ex.Message}"); }
        // the template's own message names the template; this names who asked for it
        catch (ContentException ex) { throw new ContentException(ex.File, $"{_ctx.File}: object '{label}': {ex.Message}", ex); }
        var copy = ObjectCloning.CloneTree(entry.Root, _ctx.Scene, out var map);
        Place(copy, parent);
        // Without an id on the instance, its inner objects get no ids in this file and cannot be
        // referred to from it.
        if (id != null)
        {
            _ctx.RegisterId(id, copy);
            // With id "door3", an inner "hinge" becomes "door3/hinge". The template's root is
            // skipped because it already has the instance's id.
            foreach (var (inner, src) in entry.Ids)
                if (src != entry.Root) _ctx.RegisterId($"{id}/{inner}", (SceneObject)map[src]);
        }
        // References the template could not resolve itself are bound here, once per instance, on
        // that instance's own component. They are queued before the overrides, so an override of
        // the same field runs later and wins.
        if (entry.Open.Count > 0)
        {
            var scope = new IdScope(entry, map);
            foreach (var open in entry.Open)
            {
                var comp = (Component)map[open.Component];
                var bind = new BindCtx(_ctx, open.Prefix, scope);
                _ctx.Later(() => FieldBinder.BindOpen(comp, open, bind));
            }
        }
        return (copy, entry, map);
    }

    /// <summary>
    /// Called straight after an object is made, so if a later step throws, a parentless object is
    /// already in CreatedRoots for DiscardCreated to destroy.
    /// </summary>
    private void Place(SceneObject obj, Transform? parent)
    {
        if (parent != null) obj.Transform.SetParent(parent, keepWorld: false);
        else _ctx.CreatedRoots.Add(obj);
    }

    private void ApplyOverrides(SceneObject obj, JsonElement ov, TemplateEntry entry, Dictionary<object, object> map, string label, bool allowObjects)
    {
        if (ov.ValueKind != JsonValueKind.Object) throw _ctx.Error($"object '{label}': 'overrides' must be an object, got {FieldBinder.Describe(ov)}");
        // Inner objects may not carry "objects" of their own, so overrides nest one level only.
        CheckKeys(ov, allowObjects ? OverrideKeys : OverrideKeys[..^1], $"object '{label}', overrides");
        var name = String(ov, "name", $"object '{label}'");
        if (name != null) obj.Name = name;
        ApplyCommon(obj, ov, label);

        if (ov.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Object)
                throw _ctx.Error($"object '{label}': override 'components' must be an object {{\"TypeName\": {{fields}}}}, got {FieldBinder.Describe(comps)}");
            foreach (var p in comps.EnumerateObject())
            {
                var type = ResolveComponent(p.Name, label);
                // The component is looked up now, so a wrong type name fails at once; only its
                // fields wait.
                var comp = obj.GetComponent(type) ?? throw _ctx.Error($"object '{label}': the template {entry.Path} has no {type.Name} component to override");
                var bind = new BindCtx(_ctx, $"{_ctx.File}: object '{label}', component {type.Name}");
                var fields = p.Value;
                // The closure holds a JsonElement, so the JsonDocument behind it must not be
                // disposed before the pending bindings have run.
                _ctx.Later(() => FieldBinder.BindFields(comp, fields, bind));
            }
        }
        if (ov.TryGetProperty("objects", out var inner))
        {
            if (inner.ValueKind != JsonValueKind.Object) throw _ctx.Error($"object '{label}': override 'objects' must be an object keyed by inner id");
            foreach (var p in inner.EnumerateObject())
            {
                // Keys are the template's own ids, without the instance's prefix, so this works
                // for an instance that has no id.
                if (!entry.Ids.TryGetValue(p.Name, out var src))
                    throw _ctx.Error($"object '{label}': the template {entry.Path} has no object with id '{p.Name}'");
                ApplyOverrides((SceneObject)map[src], p.Value, entry, map, $"{label}/{p.Name}", allowObjects: false);
            }
        }
    }

    /// <summary>
    /// An absent key leaves the current value alone, which lets new objects and overrides share
    /// this method.
    /// </summary>
    private void ApplyCommon(SceneObject obj, JsonElement e, string label)
    {
        var tag = String(e, "tag", $"object '{label}'");
        if (tag != null) obj.Tag = tag;
        if (e.TryGetProperty("layer", out var layer))
        {
            // The kind is tested first because TryGetInt32 throws on anything but a number; it
            // returns false for 3.5, which is then reported like an out-of-range layer.
            if (layer.ValueKind != JsonValueKind.Number || !layer.TryGetInt32(out var l) || l < 0 || l > 31)
                throw _ctx.Error($"object '{label}': 'layer' must be a whole number 0..31, got {FieldBinder.Describe(layer)}");
            obj.Layer = l;
        }
        if (e.TryGetProperty("active", out var active))
        {
            if (active.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                throw _ctx.Error($"object '{label}': 'active' must be true or false, got {FieldBinder.Describe(active)}");
            obj.SetActive(active.GetBoolean());
        }
        if (e.TryGetProperty("transform", out var tr)) ReadTransform(obj.Transform, tr, label);
    }

    /// <summary>
    /// Applied at once instead of queued, since a transform entry holds only numbers and no
    /// references to other objects.
    /// </summary>
    private void ReadTransform(Transform t, JsonElement e, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw _ctx.Error($"object '{label}': 'transform' must be an object, got {FieldBinder.Describe(e)}");
        CheckKeys(e, TransformKeys, $"object '{label}', transform");
        var c = new BindCtx(_ctx, $"{_ctx.File}: object '{label}', transform");
        if (e.TryGetProperty("position", out var pos)) t.LocalPosition = (System.Numerics.Vector3)FieldBinder.ReadValue(pos, typeof(System.Numerics.Vector3), null, c, "position")!;
        if (e.TryGetProperty("rotation", out var rot)) t.LocalRotation = (float)FieldBinder.ReadValue(rot, typeof(float), null, c, "rotation")!;
        if (e.TryGetProperty("scale", out var scale))
        {
            if (scale.ValueKind == JsonValueKind.Number)
            {
                var s = (float)FieldBinder.ReadValue(scale, typeof(float), null, c, "scale")!;
                // A single number is read as a plain float, so the vector limit has to be applied
                // here.
                if (MathF.Abs(s) > FieldBinder.VectorLimit)
                    throw c.Error("scale", $"{scale.GetRawText()} is out of range (at most {FieldBinder.VectorLimit:0} either way)");
                t.LocalScale = new System.Numerics.Vector3(s, s, s);
            }
            else
            {
                var v = (System.Numerics.Vector3)FieldBinder.ReadValue(scale, typeof(System.Numerics.Vector3), null, c, "scale")!;
                // Two numbers leave the depth scale at 1: [2, 3] gives (2, 3, 1), while a single 2
                // gives (2, 2, 2).
                if (scale.GetArrayLength() == 2) v.Z = 1f;
                t.LocalScale = v;
            }
        }
    }

    private void ReadComponents(SceneObject obj, JsonElement comps, string label)
    {
        if (comps.ValueKind != JsonValueKind.Array) throw _ctx.Error($"object '{label}': 'components' must be an array, got {FieldBinder.Describe(comps)}");
        int i = 0;
        foreach (var ce in comps.EnumerateArray())
        {
            var where = $"object '{label}', components[{i++}]";
            if (ce.ValueKind != JsonValueKind.Object) throw _ctx.Error($"{where}: expected {{\"type\": ..., \"fields\": {{...}}}}, got {FieldBinder.Describe(ce)}");
            var typeName = String(ce, "type", where) ?? throw _ctx.Error($"{where}: a component needs \"type\"");
            var type = ResolveComponent(typeName, label);
            CheckKeys(ce, ComponentKeys, $"object '{label}', component {type.Name}");
            Component comp;
            // An exception thrown inside the constructor arrives wrapped by reflection, so the
            // inner message is the one shown.
            try { comp = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception ex) { throw _ctx.Error($"object '{label}': cannot create {type.Name}: {(ex.InnerException ?? ex).Message}"); }
            if (ce.TryGetProperty("enabled", out var en))
            {
                if (en.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                    throw _ctx.Error($"object '{label}', component {type.Name}: 'enabled' must be true or false, got {FieldBinder.Describe(en)}");
                comp.Enabled = en.GetBoolean();
            }
            // No lifecycle calls yet, because the fields are bound later; "enabled" is already set
            // by now.
            obj.AttachComponent(comp, runLifecycle: false);
            if (ce.TryGetProperty("fields", out var fields))
            {
                var bind = new BindCtx(_ctx, $"{_ctx.File}: object '{label}', component {type.Name}");
                _ctx.Later(() => FieldBinder.BindFields(comp, fields, bind));
            }
        }
    }

    /// <summary>
    /// Accepts only types that derive from Component and turns a failed lookup into a load error
    /// naming the object.
    /// </summary>
    private Type ResolveComponent(string name, string label)
    {
        if (!TypeRegistry.TryResolve(name, typeof(Component), out var type, out var error)) throw _ctx.Error($"object '{label}': {error}");
        return type!;
    }

    /// <summary>
    /// A missing key and an explicit null both give null, so "name": null in an override keeps the
    /// template's name. Any other kind than a string throws.
    /// </summary>
    private string? String(JsonElement e, string key, string where)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw _ctx.Error($"{Where(where)}: '{key}' must be a string, got {FieldBinder.Describe(v)}");
        return v.GetString();
    }

    /// <summary>
    /// Wraps a bare label, so door3 becomes "object 'door3'"; text that already starts that way or
    /// contains an index such as children[1] is left as it is.
    /// </summary>
    private static string Where(string where) => where.StartsWith("object '", StringComparison.Ordinal) || where.Contains('[') ? where : $"object '{where}'";

    /// <summary>
    /// The entry must already be known to be an object, or enumerating it throws. Names match by
    /// exact case, so "Name" is unknown. Repeats are refused because TryGetProperty would quietly
    /// use the last one.
    /// </summary>
    internal void CheckKeys(JsonElement e, IReadOnlyCollection<string> allowed, string where)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            if (!seen.Add(p.Name)) throw _ctx.Error($"{where}: key '{p.Name}' given twice");
            if (!allowed.Contains(p.Name))
                throw _ctx.Error($"{where}: unknown key '{p.Name}' (expected {string.Join(", ", allowed)})");
        }
    }
}
