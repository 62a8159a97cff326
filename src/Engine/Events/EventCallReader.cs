/*
 * Turns the JSON array of an event list into PersistentCall objects whose delegates are already
 * bound, so invoking needs no lookup by name. Read hands each element to ReadCall, which resolves
 * target, method, component and argument, then picks a binding by the kind of argument; a target
 * starting with "asset:" branches off to ReadAssetCall. Both paths share ReadArgument, and
 * failures surface as exceptions that carry the JSON path of the element. The list receives its
 * new calls only after all elements have been read, so a failed read leaves an existing list's
 * calls as they were.
 */
using System.Reflection;
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;

namespace Engine.Events;

/// <summary>
/// Reads the persistent calls of an event list from a scene file and binds each once: the component type from the
/// type registry, the operation a public instance method of that component type whose parameters match the
/// argument, so overloads are told apart. Anything that cannot be bound is a load error.
/// </summary>
internal static class EventCallReader
{
    /// <summary>
    /// "component" passes this key check for asset calls too; ReadAssetCall then rejects it unless
    /// its value is null.
    /// </summary>
    private static readonly string[] CallKeys = { "target", "component", "method", "arg" };

    /// <summary>
    /// JSON null gives null even when an existing list is passed in. Otherwise that list is reused
    /// and keeps its code-added listeners, because only its persistent calls are replaced.
    /// </summary>
    internal static EventListBase? Read(JsonElement v, Type listType, EventListBase? existing, BindCtx c, string path)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array) throw FieldBinder.Expected(v, "a list of calls", c, path);
        var list = existing ?? (EventListBase)Activator.CreateInstance(listType, nonPublic: true)!;
        var calls = new PersistentCall[v.GetArrayLength()];
        int i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // ArgumentType is null for a plain EventList and the type argument for EventList<T>;
            // it decides whether "dynamic" is allowed. The index goes into the path, so an error
            // in the third call is reported at "[2]".
            calls[i] = ReadCall(e, list.ArgumentType, c, $"{path}[{i}]");
            i++;
        }
        list._calls = calls;
        return list;
    }

    private static PersistentCall ReadCall(JsonElement e, Type? listArg, BindCtx c, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw FieldBinder.Expected(e, "a call {\"target\": \"@id\", \"method\": \"Name\"}", c, path);
        // Without this check a misspelt key such as "args" would be ignored and the call would
        // bind as one without an argument.
        foreach (var p in e.EnumerateObject())
            if (Array.IndexOf(CallKeys, p.Name) < 0)
                throw c.Error(path, $"unknown key '{p.Name}' in a call (expected target, component, method, arg)");

        // Asset targets must be split off first, as the check after this accepts only text
        // starting with '@'.
        if (e.TryGetProperty("target", out var assetJson) && assetJson.ValueKind == JsonValueKind.String
            && assetJson.GetString()!.StartsWith("asset:", StringComparison.Ordinal))
            return ReadAssetCall(e, assetJson.GetString()!, listArg, c, path);
        if (!e.TryGetProperty("target", out var targetJson) || targetJson.ValueKind != JsonValueKind.String || !targetJson.GetString()!.StartsWith('@'))
            throw c.Error(path, "a call needs \"target\": \"@id\" or \"asset:path\"");
        var targetText = targetJson.GetString()!;
        if (targetText.Contains(':')) throw c.Error(path, $"target '{targetText}' names an object only; put the type in \"component\"");
        var target = (SceneObject)FieldBinder.ReadReferenceText(targetText, c, path)!;

        if (!e.TryGetProperty("method", out var methodJson) || methodJson.ValueKind != JsonValueKind.String || methodJson.GetString()!.Length == 0)
            throw c.Error(path, "a call needs \"method\": \"Name\"");
        var method = methodJson.GetString()!;

        Component? component = null;
        if (e.TryGetProperty("component", out var compJson) && compJson.ValueKind != JsonValueKind.Null)
        {
            if (compJson.ValueKind != JsonValueKind.String) throw FieldBinder.Expected(compJson, "a component type name", c, path);
            if (!TypeRegistry.TryResolve(compJson.GetString()!, typeof(Component), out var type, out var error)) throw c.Error(path, error);
            // The component is looked up on the target now and stored in the call, so it must
            // already be attached when the list is read.
            component = target.GetComponent(type!) ?? throw c.Error(path, $"object '{targetText}' has no {type!.Name} component");
        }

        var (kind, constant) = ReadArgument(e, listArg, c, path);

        if (component == null)
        {
            // EventOperations refuses to register operations of these two kinds, so a lookup could
            // not succeed; failing here gives a message that says what to change.
            if (kind is EventArgKind.Object or EventArgKind.Dynamic)
                throw c.Error(path, $"object-level operation {method} cannot take a {kind.ToString().ToLowerInvariant()} argument; name the component");
            var op = EventOperations.FindObjectOperation(method, kind)
                ?? throw c.Error(path, $"no object-level operation {method}({EventOperations.KindText(kind)}); name the component, or use one of {EventOperations.DescribeObjectOperations()}");
            return new PersistentCall(target, null, method, kind, constant, op, null, null);
        }

        // The runtime type is used, not the type named in the JSON, so operations declared on a
        // derived component can be found through its base type's name.
        var ctype = component.GetType();
        switch (kind)
        {
            case EventArgKind.Dynamic:
            {
                // An exact parameter match wins; only without one is an assignable parameter
                // tried. The delegate is built for the list's type, not the parameter's: a string
                // list calling a method that takes object still gets Action<Component, string>,
                // the shape PersistentCall casts to when it runs.
                var m = Operations.FindExact(ctype, method, listArg!) ?? PickAssignable(ctype, method, listArg!, c, path);
                return new PersistentCall(target, component, method, kind, null, null, null, CompiledCalls.Typed(m, listArg!));
            }
            case EventArgKind.Object:
            {
                // PickReference may coerce the constant to fit the parameter, so the returned
                // value is stored rather than the one read from JSON.
                var (m, value) = PickReference(ctype, method, constant, c, path);
                return new PersistentCall(target, component, method, kind, value, null, CompiledCalls.Boxed(m), null);
            }
            default:
            {
                // The boxed constant's runtime type becomes the parameter type to look for:
                // {"int": 3} asks for a method taking int, {"float": 3} for one taking float.
                var parameters = kind == EventArgKind.None ? Type.EmptyTypes : new[] { constant!.GetType() };
                var m = Operations.FindExact(ctype, method, parameters);
                if (m != null) return new PersistentCall(target, component, method, kind, constant, null, CompiledCalls.Boxed(m), null);
                // Registered operations come second, so a component's own method of the same name
                // and argument wins. Both kinds of delegate take (component, boxed argument) and
                // fit the same slot of the call.
                var builtin = EventOperations.FindComponentOperation(ctype, method, kind);
                if (builtin != null) return new PersistentCall(target, component, method, kind, constant, null, builtin, null);
                throw NoOperation(ctype, method, EventOperations.KindText(kind), c, path);
            }
        }
    }

    // A data asset's own operation (a task's CompleteTask): the type is the asset's, which the registry made from
    // its file, never one the call names; the argument is a constant or none.
    private static PersistentCall ReadAssetCall(JsonElement e, string targetText, Type? listArg, BindCtx c, string path)
    {
        var asset = (DataAsset)FieldBinder.ReadReferenceText(targetText, c, path)!;
        var atype = asset.GetType();
        // The name must resolve to this very Type object; a different type with the same full name
        // is refused.
        if (!TypeRegistry.TryResolve(atype.FullName!, typeof(DataAsset), out var registered, out _) || registered != atype)
            throw c.Error(path, $"'{targetText}' is a {atype.Name}, which is not one of the game's data-asset types");
        if (e.TryGetProperty("component", out var compJson) && compJson.ValueKind != JsonValueKind.Null)
            throw c.Error(path, $"a call on '{targetText}' runs the asset's own operation; leave \"component\" out");
        if (!e.TryGetProperty("method", out var methodJson) || methodJson.ValueKind != JsonValueKind.String || methodJson.GetString()!.Length == 0)
            throw c.Error(path, "a call needs \"method\": \"Name\"");
        var method = methodJson.GetString()!;
        var (kind, constant) = ReadArgument(e, listArg, c, path);
        // Asset delegates receive only the stored constant, never the list's argument, so
        // "dynamic" has no way through here.
        if (kind is EventArgKind.Object or EventArgKind.Dynamic)
            throw c.Error(path, $"a call on '{targetText}' takes no argument or a bool, int, float or string");
        var parameters = kind == EventArgKind.None ? Type.EmptyTypes : new[] { constant!.GetType() };
        var m = FindAssetOperation(atype, method, parameters) ?? throw NoOperation(atype, method, EventOperations.KindText(kind), c, path);
        return new PersistentCall(asset, method, kind, constant, CompiledCalls.ForAsset(m));
    }

    // public instance methods of the asset's own types, never DataAsset's or object's
    private static MethodInfo? FindAssetOperation(Type type, string name, Type[] parameters)
    {
        // Walks from the most derived type towards DataAsset and stops before it, so a redeclared
        // method is found at its most derived level. Special names leave out property accessors,
        // and open generic methods are skipped because no delegate can be bound to them.
        for (var cur = type; cur != null && cur != typeof(DataAsset); cur = cur.BaseType)
            foreach (var m in cur.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                if (m.Name == name && !m.IsSpecialName && !m.IsGenericMethodDefinition
                    && m.GetParameters().Select(p => p.ParameterType).SequenceEqual(parameters))
                    return m;
        return null;
    }

    /// <summary>
    /// Returns the kind with its boxed constant. A missing "arg" and "arg": null both mean no
    /// argument, whereas {"object": null} means one argument that is null and therefore selects a
    /// method with a parameter.
    /// </summary>
    private static (EventArgKind, object?) ReadArgument(JsonElement e, Type? listArg, BindCtx c, string path)
    {
        if (!e.TryGetProperty("arg", out var arg) || arg.ValueKind == JsonValueKind.Null) return (EventArgKind.None, null);
        // Only the bare string is the marker; the text itself is passed as {"string": "dynamic"}.
        if (arg.ValueKind == JsonValueKind.String && arg.GetString() == "dynamic")
        {
            if (listArg == null) throw c.Error(path, "\"arg\": \"dynamic\" passes the list's argument, but this list has none");
            return (EventArgKind.Dynamic, null);
        }
        // Exactly one property is required, so {"int": 1, "float": 2} is an error rather than a
        // silent choice of the first.
        if (arg.ValueKind != JsonValueKind.Object || arg.EnumerateObject().Count() != 1)
            throw c.Error(path, $"\"arg\" must be \"dynamic\" or one of {{\"bool\": v}}, {{\"int\": v}}, {{\"float\": v}}, {{\"string\": v}}, {{\"object\": ref}}; got {FieldBinder.Describe(arg)}");
        var p = arg.EnumerateObject().First();
        var argPath = path + ".arg";
        switch (p.Name)
        {
            case "bool": return (EventArgKind.Bool, FieldBinder.ReadValue(p.Value, typeof(bool), null, c, argPath));
            case "int": return (EventArgKind.Int, FieldBinder.ReadValue(p.Value, typeof(int), null, c, argPath));
            case "float": return (EventArgKind.Float, FieldBinder.ReadValue(p.Value, typeof(float), null, c, argPath));
            case "string":
                // Null is refused here, so a String argument has a non-null constant; the callers
                // take its runtime type to find the overload.
                if (p.Value.ValueKind != JsonValueKind.String) throw FieldBinder.Expected(p.Value, "a string", c, argPath);
                return (EventArgKind.String, p.Value.GetString());
            case "object":
                if (p.Value.ValueKind == JsonValueKind.Null) return (EventArgKind.Object, null);
                if (p.Value.ValueKind != JsonValueKind.String) throw FieldBinder.Expected(p.Value, "a reference \"@id\", \"@id:Type\", \"asset:path\" or \"template:path\"", c, argPath);
                var raw = FieldBinder.ReadReferenceText(p.Value.GetString()!, c, argPath)
                    ?? throw FieldBinder.Expected(p.Value, "a reference \"@id\", \"@id:Type\", \"asset:path\" or \"template:path\"", c, argPath);
                return (EventArgKind.Object, raw);
            default:
                throw c.Error(path, $"unknown argument kind '{p.Name}' (bool, int, float, string, object)");
        }
    }

    // A one-parameter overload whose parameter accepts the list's argument type, when no exact match exists.
    private static MethodInfo PickAssignable(Type ctype, string method, Type argType, BindCtx c, string path)
    {
        // Assignability covers base types, interfaces and object but no numeric conversion: an int
        // list does not fit a float parameter. Several fits are an error, even if one is closer to
        // the argument type.
        var fitting = Operations.Find(ctype, method, publicOnly: true)
            .Where(m => m.GetParameters() is { Length: 1 } ps && ps[0].ParameterType.IsAssignableFrom(argType)).ToList();
        if (fitting.Count == 1) return fitting[0];
        if (fitting.Count > 1)
            throw c.Error(path, $"{ctype.Name}.{method} has several overloads that take a {argType.Name}: {string.Join(", ", fitting.Select(Signature))}");
        throw NoOperation(ctype, method, argType.Name, c, path);
    }

    // Among one-parameter overloads taking a reference, the one the constant fits; an exact type match settles a tie.
    private static (MethodInfo, object?) PickReference(Type ctype, string method, object? raw, BindCtx c, string path)
    {
        // Each candidate keeps its own coerced value, since the same constant may become a
        // different object for each parameter type.
        var fits = new List<(MethodInfo M, object? Value, Type P)>();
        foreach (var m in Operations.Find(ctype, method, publicOnly: true))
        {
            var ps = m.GetParameters();
            if (ps.Length != 1) continue;
            var pt = ps[0].ParameterType;
            if (pt.IsValueType) continue;
            // Null fits any reference parameter, so two such overloads stay ambiguous: the
            // tie-break below needs the type of a real value.
            if (raw == null) { fits.Add((m, null, pt)); continue; }
            if (FieldBinder.TryCoerce(raw, pt, out var value)) fits.Add((m, value, pt));
        }
        if (fits.Count == 1) return (fits[0].M, fits[0].Value);
        if (fits.Count > 1 && raw != null)
        {
            // Compares with the type of the constant as read, before coercion, so an overload
            // declared for exactly that type beats one for its base type.
            var exact = fits.Where(f => f.P == raw.GetType()).ToList();
            if (exact.Count == 1) return (exact[0].M, exact[0].Value);
        }
        if (fits.Count > 1)
            throw c.Error(path, $"{ctype.Name}.{method} has several overloads the argument fits ({string.Join(", ", fits.Select(f => Signature(f.M)))}); write \"@id:Type\" to choose");
        var what = raw == null ? "null" : FieldBinder.DescribeTarget(raw);
        throw NoOperation(ctype, method, $"object: {what}", c, path);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "?? throw" and the
    /// compiler sees that the path ends. The hint lists the public overloads of that name, which
    /// shows whether the name or the argument was wrong.
    /// </summary>
    private static ContentException NoOperation(Type ctype, string method, string argText, BindCtx c, string path)
    {
        var found = Operations.Find(ctype, method, publicOnly: true);
        var hint = found.Length == 0 ? "" : $" (it has {string.Join(", ", found.Select(Signature))})";
        return c.Error(path, $"{ctype.Name} has no public operation {method}({argText}){hint}");
    }

    private static string Signature(MethodInfo m) =>
        $"{m.Name}({string.Join(", ", m.GetParameters().Select(p => TypeWord(p.ParameterType)))})";

    /// <summary>
    /// Uses the words of the "arg" keys, so a hint reads Fade(float) rather than Fade(Single) and
    /// can be copied into the scene file.
    /// </summary>
    private static string TypeWord(Type t) =>
        t == typeof(bool) ? "bool" : t == typeof(int) ? "int" : t == typeof(float) ? "float" : t == typeof(string) ? "string" : t.Name;
}
