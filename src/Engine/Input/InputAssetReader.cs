/*
 * Turns JSON text into an InputActionAsset, checking the structure and the meaning of the data on
 * the way down from asset to scheme, map, action and binding. Control schemes are read before
 * maps, because a binding may only name a group that one of the schemes provides. Each level
 * extends a location text and passes it on, so the helpers at the end can report the exact place
 * in an InputFormatException. The first problem stops the read, and no partly built asset is
 * returned. The class keeps no state between reads.
 */
using System.Text.Json;

namespace Engine.Input;

/// <summary>Reads the JSON form of an action asset, failing with the file, map, action and binding named.</summary>
internal static class InputAssetReader
{
    /// <summary>
    /// Both the text matched in the file, ignoring case, and the spelling stored on the composite
    /// head.
    /// </summary>
    public const string Composite2D = "2DVector";
    public const string Composite1D = "1DAxis";

    /// <summary>
    /// The order here decides the index each part gets in the action's binding list, so reordering
    /// the names would renumber the parts.
    /// </summary>
    private static readonly string[] Parts2D = { "up", "down", "left", "right" };
    private static readonly string[] Parts1D = { "negative", "positive" };

    /// <summary>
    /// Lets an asset contain comments and trailing commas, which strict JSON parsing rejects.
    /// </summary>
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static InputActionAsset Read(string json, string source)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, DocumentOptions); }
        catch (JsonException ex)
        {
            throw new InputFormatException($"{source}: not valid JSON ({ex.Message}).", ex);
        }
        // The elements are only valid while the document is open. What goes into the asset are
        // strings, numbers and lists taken out of them, so disposing the document here leaves the
        // asset intact.
        using (doc)
        {
            var root = doc.RootElement;
            string where = source;
            Expect(root, JsonValueKind.Object, where, "the asset");
            CheckProperties(root, where, "name", "controlSchemes", "maps");
            // With no "name", a source of "input/player.json" gives the name "player". An empty
            // "name" is kept as it is, since only null falls back.
            string name = OptionalString(root, "name", where) ?? Path.GetFileNameWithoutExtension(source);

            var schemes = new List<ControlScheme>();
            if (root.TryGetProperty("controlSchemes", out var schemesEl))
            {
                Expect(schemesEl, JsonValueKind.Array, where, "controlSchemes");
                // ReadScheme gets the list built so far, which is how the second of two schemes
                // with the same name is caught.
                foreach (var s in schemesEl.EnumerateArray()) schemes.Add(ReadScheme(s, source, schemes));
            }

            var maps = new List<InputActionMap>();
            // "maps" is required, though it may be an empty array; "controlSchemes" may be left
            // out, which gives an empty list.
            if (!root.TryGetProperty("maps", out var mapsEl)) throw Error(where, "has no \"maps\"");
            Expect(mapsEl, JsonValueKind.Array, where, "maps");
            foreach (var m in mapsEl.EnumerateArray())
            {
                var map = ReadMap(m, source, schemes);
                if (maps.Any(x => x.Name.Equals(map.Name, StringComparison.OrdinalIgnoreCase)))
                    throw Error(source, $"map '{map.Name}' is declared twice");
                maps.Add(map);
            }
            return new InputActionAsset(name, source, schemes, maps);
        }
    }

    /// <summary>
    /// Until the name has been read, errors can only say "a control scheme"; after that they quote
    /// the name.
    /// </summary>
    private static ControlScheme ReadScheme(JsonElement el, string source, List<ControlScheme> known)
    {
        Expect(el, JsonValueKind.Object, source, "a control scheme");
        string name = RequiredString(el, "name", source + ": a control scheme");
        string where = $"{source}: control scheme '{name}'";
        CheckProperties(el, where, "name", "required", "optional");
        if (known.Any(s => s.Name.Equals(name, StringComparison.OrdinalIgnoreCase)))
            throw Error(where, "is declared twice");
        return new ControlScheme(name, ReadDeviceKinds(el, "required", where), ReadDeviceKinds(el, "optional", where));
    }

    private static List<DeviceKind> ReadDeviceKinds(JsonElement el, string property, string where)
    {
        var list = new List<DeviceKind>();
        foreach (var text in OptionalStrings(el, property, where))
        {
            DeviceKind kind = text.ToLowerInvariant() switch
            {
                "keyboard" => DeviceKind.Keyboard,
                "mouse" => DeviceKind.Mouse,
                "gamepad" => DeviceKind.Gamepad,
                "touchscreen" or "touch" => DeviceKind.Touchscreen,
                "joystick" => DeviceKind.Joystick,
                "xrcontroller" or "xr" => DeviceKind.XRController,
                _ => throw Error(where, $"unknown device '{text}' (keyboard, mouse, gamepad, touchscreen, joystick, xrController)"),
            };
            // Aliases and repeats collapse into one entry: "touch" followed by "touchscreen" gives
            // a single Touchscreen, at the position of the first.
            if (!list.Contains(kind)) list.Add(kind);
        }
        return list;
    }

    /// <summary>
    /// A map without "actions" is accepted and comes out empty. Action names must be unique within
    /// the map, ignoring case, because lookups by name ignore case too and would find only the
    /// first.
    /// </summary>
    private static InputActionMap ReadMap(JsonElement el, string source, List<ControlScheme> schemes)
    {
        Expect(el, JsonValueKind.Object, source, "a map");
        string name = RequiredString(el, "name", source + ": a map");
        string where = $"{source}: map '{name}'";
        CheckProperties(el, where, "name", "actions");
        var actions = new List<InputAction>();
        if (el.TryGetProperty("actions", out var actionsEl))
        {
            Expect(actionsEl, JsonValueKind.Array, where, "actions");
            foreach (var a in actionsEl.EnumerateArray())
            {
                var action = ReadAction(a, where, schemes);
                if (actions.Any(x => x.Name.Equals(action.Name, StringComparison.OrdinalIgnoreCase)))
                    throw Error(where, $"action '{action.Name}' is declared twice");
                actions.Add(action);
            }
        }
        return new InputActionMap(name, actions);
    }

    /// <summary>
    /// Reads the action's own settings first, since kind and value type decide which composites
    /// ReadBinding accepts. The paths are checked last, once the action exists.
    /// </summary>
    private static InputAction ReadAction(JsonElement el, string mapWhere, List<ControlScheme> schemes)
    {
        Expect(el, JsonValueKind.Object, mapWhere, "an action");
        string name = RequiredString(el, "name", mapWhere + ": an action");
        string where = $"{mapWhere}, action '{name}'";
        CheckProperties(el, where, "name", "type", "valueType", "pressPoint", "initialStateCheck", "processors", "bindings");

        string type = RequiredString(el, "type", where);
        InputActionKind kind = type.ToLowerInvariant() switch
        {
            "button" => InputActionKind.Button,
            "value" => InputActionKind.Value,
            _ => throw Error(where, $"unknown type '{type}' (button, value)"),
        };
        string? valueTypeText = OptionalString(el, "valueType", where);
        InputValueType valueType;
        // A button may leave out "valueType" or say "float"; a value action must state it, as
        // there is no default to fall back on.
        if (kind == InputActionKind.Button)
        {
            if (valueTypeText != null && !valueTypeText.Equals("float", StringComparison.OrdinalIgnoreCase))
                throw Error(where, "a button reads as a float; drop \"valueType\"");
            valueType = InputValueType.Float;
        }
        else
        {
            valueType = (valueTypeText ?? throw Error(where, "a value action needs \"valueType\" (float, vector2)")).ToLowerInvariant() switch
            {
                "float" => InputValueType.Float,
                "vector2" => InputValueType.Vector2,
                _ => throw Error(where, $"unknown valueType '{valueTypeText}' (float, vector2)"),
            };
        }

        float pressPoint = 0.5f;
        if (el.TryGetProperty("pressPoint", out var pp))
        {
            if (kind != InputActionKind.Button) throw Error(where, "only a button has a press point");
            // TryGetSingle writes straight into pressPoint, so 0.5 survives only when the field is
            // absent. The range leaves out 0 and includes 1: 0 fails, 0.01 and 1 pass.
            if (pp.ValueKind != JsonValueKind.Number || !pp.TryGetSingle(out pressPoint) || !(pressPoint > 0f) || pressPoint > 1f)
                throw Error(where, "pressPoint must be a number in (0, 1]");
        }

        // When the field is absent, value actions start with the check on and buttons with it off.
        bool initialState = kind == InputActionKind.Value;
        if (el.TryGetProperty("initialStateCheck", out var isc))
        {
            if (isc.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Error(where, "initialStateCheck must be true or false");
            initialState = isc.GetBoolean();
        }

        var processors = ReadProcessors(el, where);
        var bindings = new List<InputBinding>();
        if (el.TryGetProperty("bindings", out var bindingsEl))
        {
            Expect(bindingsEl, JsonValueKind.Array, where, "bindings");
            foreach (var b in bindingsEl.EnumerateArray()) ReadBinding(b, where, kind, valueType, schemes, bindings);
        }
        var action = new InputAction(name, kind, valueType, pressPoint, initialState, processors, bindings);

        // CheckControl is an instance method, so this pass has to wait for the action. A composite
        // head has an empty path and nothing to parse, so it is skipped; its parts go through
        // CheckPart instead. Both checks return null when the control fits and otherwise the text
        // for the error.
        foreach (var b in bindings)
        {
            if (b.IsComposite) continue;
            if (!ControlPath.TryParse(b.Path, out var p, out var error))
                throw Error($"{where}, binding {b.Index}", error);
            var mismatch = b.IsPartOfComposite ? InputAction.CheckPart(p) : action.CheckControl(p);
            if (mismatch != null) throw Error($"{where}, binding {b.Index}", mismatch);
        }
        return action;
    }

    /// <summary>
    /// Appends one entry to the list for a plain path, or a head and its parts for a composite.
    /// Indices count entries, not JSON objects: a 2DVector read first takes 0 for the head and 1 to
    /// 4 for the parts, so the next object in the file is binding 5, in error messages as well.
    /// </summary>
    private static void ReadBinding(JsonElement el, string actionWhere, InputActionKind kind, InputValueType valueType,
        List<ControlScheme> schemes, List<InputBinding> into)
    {
        int index = into.Count;
        string where = $"{actionWhere}, binding {index}";
        Expect(el, JsonValueKind.Object, where, "the binding");
        var groups = OptionalStrings(el, "groups", where);
        foreach (var g in groups)
            if (!schemes.Any(s => s.BindingGroup.Equals(g, StringComparison.OrdinalIgnoreCase)))
                throw Error(where, $"group '{g}' is not a control scheme of the asset");
        var processors = ReadProcessors(el, where);

        string? composite = OptionalString(el, "composite", where);
        if (composite == null)
        {
            // The allowed fields depend on the form of the binding, so this check waits until
            // "composite" has been read. A plain binding with an "up" field fails here.
            CheckProperties(el, where, "path", "groups", "processors");
            into.Add(new InputBinding(index, RequiredString(el, "path", where), null, null, groups, processors));
            return;
        }

        string[] parts;
        if (composite.Equals(Composite2D, StringComparison.OrdinalIgnoreCase))
        {
            // Only a value action has to match the shape of the composite; a button accepts either
            // one.
            if (kind == InputActionKind.Value && valueType != InputValueType.Vector2)
                throw Error(where, "a 2DVector composite gives a Vector2 but the action reads a float");
            // Replaces the file's spelling with the constant, so "2dvector" is stored as
            // "2DVector".
            composite = Composite2D;
            parts = Parts2D;
        }
        else if (composite.Equals(Composite1D, StringComparison.OrdinalIgnoreCase))
        {
            if (kind == InputActionKind.Value && valueType != InputValueType.Float)
                throw Error(where, "a 1DAxis composite gives a float but the action reads a Vector2");
            composite = Composite1D;
            parts = Parts1D;
        }
        else throw Error(where, $"unknown composite '{composite}' ({Composite2D}, {Composite1D})");

        CheckProperties(el, where, new[] { "composite", "groups", "processors" }.Concat(parts).ToArray());
        into.Add(new InputBinding(index, "", composite, null, groups, processors));
        // Follows the fixed part order, not the order of the fields in the file, and a missing
        // part is an error. The parts share the head's group list, while the processors stay on
        // the head alone.
        foreach (var part in parts)
        {
            string path = RequiredString(el, part, where);
            into.Add(new InputBinding(into.Count, path, null, part, groups, Array.Empty<InputProcessor>()));
        }
    }

    private static InputProcessor[] ReadProcessors(JsonElement el, string where)
    {
        var list = new List<InputProcessor>();
        foreach (var text in OptionalStrings(el, "processors", where))
        {
            // Parse knows only the processor text, so its FormatException is rethrown with the
            // location of the action or binding added.
            try { list.Add(InputProcessor.Parse(text)); }
            catch (FormatException ex) { throw Error(where, ex.Message); }
        }
        return list.ToArray();
    }

    // ---- JSON helpers ----

    internal static InputFormatException Error(string where, string what) => new($"{where}: {what}.");

    /// <summary>
    /// Callers run this before reading fields, because JsonElement throws
    /// InvalidOperationException, with no location, when a property is looked up on something that
    /// is not an object.
    /// </summary>
    internal static void Expect(JsonElement el, JsonValueKind kind, string where, string what)
    {
        if (el.ValueKind != kind) throw Error(where, $"{what} must be a JSON {kind.ToString().ToLowerInvariant()}");
    }

    /// <summary>
    /// Rejects unknown fields so that a misspelt optional one is reported instead of silently
    /// ignored. Names are case-sensitive, as in the property lookups: "Name" is unknown where
    /// "name" is expected.
    /// </summary>
    internal static void CheckProperties(JsonElement el, string where, params string[] allowed)
    {
        foreach (var p in el.EnumerateObject())
            if (!allowed.Contains(p.Name, StringComparer.Ordinal))
                throw Error(where, $"unknown field \"{p.Name}\" (expected {string.Join(", ", allowed)})");
    }

    /// <summary>
    /// Blank text counts as empty and fails, but surrounding spaces in an accepted string are kept.
    /// </summary>
    internal static string RequiredString(JsonElement el, string property, string where)
    {
        if (!el.TryGetProperty(property, out var v)) throw Error(where, $"has no \"{property}\"");
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
            throw Error(where, $"\"{property}\" must be a non-empty string");
        return v.GetString()!;
    }

    /// <summary>
    /// An explicit null reads the same as a missing field; an empty string is returned as it is.
    /// </summary>
    internal static string? OptionalString(JsonElement el, string property, string where)
    {
        if (!el.TryGetProperty(property, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw Error(where, $"\"{property}\" must be a string");
        return v.GetString();
    }

    /// <summary>
    /// A missing field gives an empty list, never null, so callers can loop without a check. An
    /// explicit null is an error here, unlike in OptionalString, because it is not an array.
    /// </summary>
    private static List<string> OptionalStrings(JsonElement el, string property, string where)
    {
        var list = new List<string>();
        if (!el.TryGetProperty(property, out var v)) return list;
        Expect(v, JsonValueKind.Array, where, $"\"{property}\"");
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
                throw Error(where, $"\"{property}\" must hold non-empty strings");
            list.Add(item.GetString()!);
        }
        return list;
    }
}
