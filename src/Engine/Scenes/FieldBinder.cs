/*
 * Converts JSON values to the types of serialized fields and stores them. BindFields matches
 * properties to fields, and ReadValue converts by FieldKind, recursing into elements and returning
 * to BindFields for nested objects. The path grows on the way down, as in "items[2].size", so an
 * error names the exact spot. References go from text to object in ReadReferenceText and from
 * object to the field's type in TryCoerce. An id that a template cannot resolve travels up as
 * OpenReferenceException to the outermost BindFields, which records it for BindOpen to bind on a
 * copy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;
using Engine.Events;

namespace Engine.Scenes;

/// <summary>Sets serialized fields from JSON values, with an error naming the file, object and field on any mismatch.</summary>
internal static class FieldBinder
{
    /// <summary>
    /// Touches only the fields the JSON names; the others keep what target holds. Values are set
    /// one by one in file order, so an error leaves the earlier ones set. An empty pathPrefix marks
    /// the outermost object.
    /// </summary>
    public static void BindFields(object target, JsonElement fields, BindCtx c, string pathPrefix = "")
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw c.Error(pathPrefix, $"expected an object of fields, got {Describe(fields)}");
        var meta = SerializedFields.Of(target.GetType());
        // JsonDocument keeps repeated properties, so without this set the last of two values would
        // silently win.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in fields.EnumerateObject())
        {
            var path = pathPrefix.Length == 0 ? p.Name : pathPrefix + "." + p.Name;
            if (!seen.Add(p.Name)) throw c.Error(path, "given twice");
            if (!meta.ByName.TryGetValue(p.Name, out var f))
            {
                // A field that exists but cannot be read has its own reason in Unsupported; only a
                // name unknown to both tables gets a suggestion.
                if (meta.Unsupported.TryGetValue(p.Name, out var why)) throw c.Error(path, why);
                throw c.Error(path, $"{target.GetType().Name} has no such field{meta.Suggest(p.Name)}");
            }
            object? value;
            // The current value goes along because plain objects and event lists are read with it
            // at hand.
            try { value = ReadValue(p.Value, f.Type, f.GetValue(target), c, path); }
            catch (OpenReferenceException open)
            {
                // a template's field that names an object of the file using it: bound on each instance
                if (pathPrefix.Length > 0) throw;
                // BindOpen works on a component's copy, so for any other target the id can never
                // be bound later and is an error now.
                if (target is not Component comp) throw c.Error(path, $"unknown object '@{open.Id}' (no object has that id in {c.Load.File})");
                // Nested levels rethrow, so the whole outermost field is recorded: for an unknown
                // id at "items[2].target" that is all of "items". The value is cloned because the
                // element would otherwise die with its JsonDocument. The field keeps its present
                // value until it is bound.
                c.Load.Open.Add(new OpenBinding(comp, p.Name, p.Value.Clone(), c.Prefix, open.Id));
                continue;
            }
            // a setter that refuses the value (an unknown controller name) is the file's fault, said at its field
            try { f.SetValue(target, value); }
            catch (System.Reflection.TargetInvocationException ex)
                when (ex.InnerException is ArgumentException or KeyNotFoundException or InvalidDataException)
            {
                // Reflection wraps what the setter threw, so the inner message is the useful one;
                // setter exceptions of other kinds are not translated here.
                throw c.Error(path, ex.InnerException.Message);
            }
        }
    }

    /// <summary>
    /// Returns the value for the caller to store. Only event lists and plain objects use existing;
    /// elements and nullables are read with null there, so they start from fresh instances.
    /// </summary>
    public static object? ReadValue(JsonElement v, Type t, object? existing, BindCtx c, string path)
    {
        var kind = FieldKinds.Of(t);
        switch (kind)
        {
            case FieldKind.Bool:
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) return v.GetBoolean();
                throw Expected(v, "true or false", c, path);
            case FieldKind.Int:
                // TryGetInt32 fails on fractions and on overflow alike, so 1.5 and 3000000000 both
                // give the same error.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i)) return i;
                throw Expected(v, "a whole number", c, path);
            case FieldKind.Long:
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var l)) return l;
                throw Expected(v, "a whole number", c, path);
            case FieldKind.Float:
                // A number such as 1e39 fits a double but turns into infinity in the cast, which
                // Finite then reports.
                if (v.ValueKind == JsonValueKind.Number) return Finite(v, (float)v.GetDouble(), float.MaxValue, c, path);
                throw Expected(v, "a number", c, path);
            case FieldKind.Double:
                if (v.ValueKind == JsonValueKind.Number)
                {
                    // A literal beyond the range of double, such as 1e400, can come back as
                    // infinity instead of failing.
                    double d = v.GetDouble();
                    if (!double.IsFinite(d)) throw c.Error(path, $"{v.GetRawText()} is too large a number");
                    return d;
                }
                throw Expected(v, "a number", c, path);
            case FieldKind.String:
                if (v.ValueKind == JsonValueKind.String) return v.GetString();
                if (v.ValueKind == JsonValueKind.Null) return null;
                throw Expected(v, "a string", c, path);
            case FieldKind.Enum:
                return ReadEnum(v, t, c, path);
            case FieldKind.Vector2:
            {
                var f = ReadNumbers(v, 2, 2, "[x, y]", c, path, VectorLimit);
                return new Vector2(f[0], f[1]);
            }
            case FieldKind.Vector3:
            {
                var f = ReadNumbers(v, 2, 3, "[x, y] or [x, y, z]", c, path, VectorLimit);
                // The third number is optional: [3, 4] becomes (3, 4, 0).
                return new Vector3(f[0], f[1], f.Length > 2 ? f[2] : 0f);
            }
            case FieldKind.Color:
                return ReadColor(v, c, path);
            case FieldKind.SceneObject:
            case FieldKind.Transform:
            case FieldKind.Component:
            case FieldKind.DataAsset:
                return ReadReference(v, t, c, path);
            case FieldKind.CrossRef:
                if (v.ValueKind == JsonValueKind.Null) return null;
                // The id is stored without a lookup, since the object's scene may not be loaded
                // yet.
                if (v.ValueKind == JsonValueKind.String) return new CrossSceneRef(v.GetString()!);
                throw Expected(v, "a persistent id string", c, path);
            case FieldKind.CrossRefTyped:
                if (v.ValueKind == JsonValueKind.Null) return null;
                // The component type is known only at run time, so the constructor that takes the
                // id is called by reflection.
                if (v.ValueKind == JsonValueKind.String) return Activator.CreateInstance(t, v.GetString()!);
                throw Expected(v, "a persistent id string", c, path);
            case FieldKind.EventList:
                return EventCallReader.Read(v, t, existing as EventListBase, c, path);
            case FieldKind.SoundRef:
                if (v.ValueKind == JsonValueKind.Null) return default(Audio.SoundEventRef);
                if (v.ValueKind == JsonValueKind.String) return new Audio.SoundEventRef(v.GetString());
                throw Expected(v, "a sound event path \"event:/...\"", c, path);
            case FieldKind.Sprite:
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.String) throw Expected(v, "a sprite name", c, path);
                if (Rendering.SpriteRegistry.TryGet(v.GetString()!, out var sprite)) return sprite;
                throw c.Error(path, $"unknown sprite '{v.GetString()}'");
            case FieldKind.Material:
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.String) throw Expected(v, "a material name", c, path);
                if (Rendering.MaterialRegistry.TryGet(v.GetString()!, out var material)) return material;
                throw c.Error(path, $"unknown material '{v.GetString()}'");
            case FieldKind.Array:
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Array) throw Expected(v, "an array", c, path);
                var et = t.GetElementType()!;
                var arr = Array.CreateInstance(et, v.GetArrayLength());
                int n = 0;
                foreach (var e in v.EnumerateArray())
                {
                    arr.SetValue(ReadValue(e, et, null, c, $"{path}[{n}]"), n);
                    n++;
                }
                return arr;
            }
            case FieldKind.List:
            {
                if (v.ValueKind == JsonValueKind.Null) return null;
                if (v.ValueKind != JsonValueKind.Array) throw Expected(v, "an array", c, path);
                var et = t.GetGenericArguments()[0];
                // The non-generic IList lets elements be added without knowing their type at
                // compile time.
                var list = (IList)Activator.CreateInstance(t)!;
                int n = 0;
                foreach (var e in v.EnumerateArray()) list.Add(ReadValue(e, et, null, c, $"{path}[{n++}]"));
                return list;
            }
            case FieldKind.Nullable:
                if (v.ValueKind == JsonValueKind.Null) return null;
                // Reads the inner type; a boxed int can be assigned to an int? field as it is.
                return ReadValue(v, t.GetGenericArguments()[0], null, c, path);
            case FieldKind.Plain:
            {
                // A struct cannot be null, so null falls through to the error below.
                if (v.ValueKind == JsonValueKind.Null && !t.IsValueType) return null;
                if (v.ValueKind != JsonValueKind.Object) throw Expected(v, "an object", c, path);
                // bind into the instance the code made, so fields the file leaves out keep their defaults
                var instance = existing ?? Activator.CreateInstance(t, nonPublic: true)!;
                // For a struct, instance is a boxed copy: the values land in the box, and the
                // field changes only when the caller stores the returned object.
                BindFields(instance, v, c, path);
                return instance;
            }
            default:
                throw c.Error(path, $"fields of type {SerializedFields.TypeText(t)} cannot be read from files");
        }
    }

    private static object ReadEnum(JsonElement v, Type t, BindCtx c, string path)
    {
        // A number is taken as the underlying value, without comparing it to the named members.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n)) return Enum.ToObject(t, n);
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Enum.TryParse also accepts numbers written as text, so "3" and "-1" are turned away
            // first. A list such as "A, B" is still combined into one value.
            if (s.Length > 0 && !char.IsDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, ignoreCase: false, out var value)) return value!;
            throw c.Error(path, $"'{s}' is not a {t.Name} (one of {string.Join(", ", Enum.GetNames(t))})");
        }
        throw Expected(v, $"a {t.Name} name", c, path);
    }

    /// <summary>
    /// Largest coordinate a position, size or direction may have: far past any room, and small enough that the
    /// camera and the physics still compute with it (at 1e30 and beyond they fail every frame).
    /// </summary>
    public const float VectorLimit = 1_000_000f;

    /// <summary>A number that is finite as a float and within ±<paramref name="limit"/>; else an error naming it.</summary>
    private static float Finite(JsonElement v, float f, float limit, BindCtx c, string path)
    {
        if (!float.IsFinite(f)) throw c.Error(path, $"{v.GetRawText()} is too large a number");
        // The limit itself is allowed: under VectorLimit 1000000 passes and 1000001 does not.
        // Infinity was tested before, so it gets the other message.
        if (MathF.Abs(f) > limit) throw c.Error(path, $"{v.GetRawText()} is out of range (at most {limit.ToString("0", CultureInfo.InvariantCulture)} either way)");
        return f;
    }

    /// <summary>
    /// Accepts min to max numbers, both included, and returns exactly as many as the file gave, so
    /// callers spot an omitted last one by the length. With the default limit only finiteness is
    /// checked.
    /// </summary>
    private static float[] ReadNumbers(JsonElement v, int min, int max, string shape, BindCtx c, string path, float limit = float.MaxValue)
    {
        if (v.ValueKind != JsonValueKind.Array) throw Expected(v, shape, c, path);
        int len = v.GetArrayLength();
        if (len < min || len > max) throw Expected(v, shape, c, path);
        var result = new float[len];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number) throw Expected(v, shape + " of numbers", c, path);
            result[i++] = Finite(e, (float)e.GetDouble(), limit, c, path);
        }
        return result;
    }

    private static Color ReadColor(JsonElement v, BindCtx c, string path)
    {
        const string shape = "[r, g, b], [r, g, b, a] or \"#RRGGBB(AA)\"";
        if (v.ValueKind == JsonValueKind.Array)
        {
            var f = ReadNumbers(v, 3, 4, shape, c, path);
            // Three numbers give an opaque color; components are not held to the range 0 to 1
            // here.
            return new Color(f[0], f[1], f[2], f.Length > 3 ? f[3] : 1f);
        }
        if (v.ValueKind == JsonValueKind.String && TryParseHex(v.GetString()!, out var color)) return color;
        throw Expected(v, shape, c, path);
    }

    /// <summary>
    /// Reports failure by returning false, with color left at its default, so the caller can word
    /// the error.
    /// </summary>
    internal static bool TryParseHex(string s, out Color color)
    {
        color = default;
        if (s.Length is not (7 or 9) || s[0] != '#') return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits)) return false;
        // Six digits are moved up one byte and given full alpha, so both forms unpack alike:
        // "#FF8000" becomes FF8000FF, read as 255, 128, 0, 255 and divided to about 1, 0.5, 0, 1.
        if (s.Length == 7) bits = (bits << 8) | 0xFF;
        color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }

    private static object? ReadReference(JsonElement v, Type t, BindCtx c, string path)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        string shape = typeof(DataAsset).IsAssignableFrom(t) ? "\"asset:path\"" : "a reference \"@id\", \"@id:Type\" or \"template:path\"";
        if (v.ValueKind != JsonValueKind.String) throw Expected(v, shape, c, path);
        var s = v.GetString()!;
        // Null means the text has none of the known forms; a known form that leads nowhere has
        // already thrown its own error.
        var raw = ReadReferenceText(s, c, path) ?? throw Expected(v, shape, c, path);
        if (TryCoerce(raw, t, out var value)) return value;
        throw c.Error(path, $"'{s}' is {DescribeTarget(raw)}, which is not a {t.Name}");
    }

    /// <summary>"@id", "@id:Type", "template:path" or "asset:path" to the thing it names; null when the text is none of these.</summary>
    internal static object? ReadReferenceText(string s, BindCtx c, string path)
    {
        if (s.StartsWith("template:", StringComparison.Ordinal))
            return Guard(() => c.Load.System.Templates.Load(s["template:".Length..]).ClosedRoot(), c, path);
        // Loaded as plain DataAsset, so a wrong asset type is left to TryCoerce and the error can
        // name both the field and the asset.
        if (s.StartsWith("asset:", StringComparison.Ordinal))
            return Guard(() => c.Load.System.Assets.Load(s["asset:".Length..], typeof(DataAsset)), c, path);
        if (!s.StartsWith('@')) return null;
        if (!c.Load.AllowObjectRefs) throw c.Error(path, $"'{s}': a data asset cannot reference scene objects");
        var body = s[1..];
        int colon = body.IndexOf(':');
        var id = colon < 0 ? body : body[..colon];
        var typeName = colon < 0 ? null : body[(colon + 1)..];
        if (!FindObject(id, c, out var obj))
        {
            // With a scope, both the template and the file using it have been searched, so the
            // miss is final. Without one, a template's unknown id may belong to a file that uses
            // it, so it is left open.
            if (c.Scope != null)
                throw c.Error(path, $"unknown object '@{id}' (neither {c.Scope.TemplateFile} nor {c.Load.File} has an object with that id)");
            if (c.Load.IsTemplate) throw new OpenReferenceException(id);
            throw c.Error(path, $"unknown object '@{id}' (no object has that id in {c.Load.File})");
        }
        if (typeName == null) return obj;
        // Answered from the object's own property, before the registry is asked.
        if (typeName == "Transform") return obj.Transform;
        if (!TypeRegistry.TryResolve(typeName, typeof(Component), out var ct, out var error)) throw c.Error(path, error);
        return obj.GetComponent(ct!) ?? throw c.Error(path, $"object '@{id}' has no {ct!.Name} component");
    }

    /// <summary>
    /// The template's own ids come first, so an id present in both places means the template's
    /// object.
    /// </summary>
    private static bool FindObject(string id, BindCtx c, out SceneObject obj) =>
        c.Scope != null && c.Scope.TryGet(id, out obj) || c.Load.Ids.TryGetValue(id, out obj!);

    /// <summary>Binds one field of a template's component on its copy, in the file that uses the template.</summary>
    internal static void BindOpen(Component copy, OpenBinding open, BindCtx c)
    {
        // The plain indexer is enough, because BindFields found the field under this name before
        // recording it.
        var f = SerializedFields.Of(copy.GetType()).ByName[open.Field];
        // Reads the recorded value again from its start, this time looking ids up through the
        // context of c.
        f.SetValue(copy, ReadValue(open.Value, f.Type, f.GetValue(copy), c, open.Field));
    }

    /// <summary>
    /// Puts the place of the reference in front of errors from loading its target. A
    /// ContentException for the file being bound passes through as it is, since it already points
    /// there.
    /// </summary>
    private static object Guard(Func<object> load, BindCtx c, string path)
    {
        try { return load(); }
        catch (ArgumentException ex) { throw c.Error(path, ex.Message); }
        catch (ContentException ex) when (ex.File != c.Load.File)
        {
            // Error is called only for its wording. The new exception keeps the File of the one
            // that failed: a scene field naming a broken asset gives a message starting at the
            // scene, with File set to the asset's file.
            var named = c.Error(path, ex.Message);
            throw new ContentException(ex.File, named.Message, ex);
        }
    }

    /// <summary>An object stands for its transform or its first component of the wanted type.</summary>
    internal static bool TryCoerce(object raw, Type t, out object? value)
    {
        value = null;
        // A direct fit wins, so a SceneObject field gets the object itself and not one of its
        // parts.
        if (t.IsInstanceOfType(raw)) { value = raw; return true; }
        if (raw is SceneObject o)
        {
            if (t == typeof(Transform)) { value = o.Transform; return true; }
            // A missing component gives false, which the caller turns into an error, so the field
            // is never quietly set to null. Nothing converts the other way, from a component to
            // its object.
            if (typeof(Component).IsAssignableFrom(t) || t.IsInterface) { value = o.GetComponent(t); return value != null; }
        }
        return false;
    }

    internal static string DescribeTarget(object raw) => raw switch
    {
        SceneObject o => $"the object '{o.Name}'",
        Transform tr => $"the transform of '{tr.Name}'",
        Component comp => $"a {comp.GetType().Name} component",
        DataAsset a => $"the asset {a.Path} ({a.GetType().Name})",
        _ => raw.GetType().Name,
    };

    internal static ContentException Expected(JsonElement v, string what, BindCtx c, string path) =>
        c.Error(path, $"expected {what}, got {Describe(v)}");

    /// <summary>
    /// Objects and arrays are named by kind because their raw text could be long. Undefined has its
    /// own case, as GetRawText throws on an element without a value.
    /// </summary>
    internal static string Describe(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Undefined => "nothing",
        _ => Shorten(v.GetRawText()),
    };

    /// <summary>
    /// Text of up to 40 characters stays whole; longer text keeps 37 plus three dots, which is 40
    /// again.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..37] + "...";
}
