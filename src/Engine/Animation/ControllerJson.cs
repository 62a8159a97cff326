/*
 * Turns controller JSON text into an AnimatorController, stopping with an InvalidDataException at
 * the first element that breaks the format. Read parses the text and hands the root to a Reader,
 * whose methods walk down from the controller to its parameters, clips, states and transitions,
 * each building one object. Every level extends the location text it passes on, so a failure can
 * read "hero.json: controller 'hero': states[0] 'idle': missing 'to'." in shape. Transition
 * targets and condition parameters are stored as written, with no check here that they exist.
 */
using System.Text.Json;

namespace Engine.Animation;

/// <summary>Reads the controller JSON format, with errors that name the file and the element at fault.</summary>
internal static class ControllerJson
{
    public static AnimatorController Read(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            // JsonException counts lines from zero, so one is added to match what an editor shows.
            throw new InvalidDataException($"{source}: not valid JSON (line {ex.LineNumber + 1}): {ex.Message}", ex);
        }
        // Elements cannot be read once their document is disposed, so the whole controller is
        // built inside this block and keeps only plain values taken out of them.
        using (doc)
        {
            var r = new Reader(source);
            return r.Controller(doc.RootElement);
        }
    }

    private sealed class Reader
    {
        private readonly string _source;

        public Reader(string source) { _source = source; }

        public AnimatorController Controller(JsonElement e)
        {
            const string at = "controller";
            Expect(e, JsonValueKind.Object, at);
            // Runs before the name is known, so an unknown top-level field is reported under plain
            // "controller".
            Only(e, at, "name", "defaultState", "parameters", "clips", "states", "anyState");
            var c = new AnimatorController { Source = _source, Name = Str(e, "name", at, required: true)! };
            string where = $"controller '{c.Name}'";
            c.DefaultState = Str(e, "defaultState", where) ?? "";

            foreach (var (p, i) in Items(e, "parameters", where))
                c.Parameters.Add(Parameter(p, $"{where}: parameters[{i}]"));
            // Clips must be read before states, because a state that names its clip looks it up in
            // c.Clips.
            foreach (var (cl, i) in Items(e, "clips", where))
                c.Clips.Add(Clip(cl, $"{where}: clips[{i}]", null));
            foreach (var (s, i) in Items(e, "states", where))
                c.States.Add(State(s, $"{where}: states[{i}]", c));
            foreach (var (t, i) in Items(e, "anyState", where))
                c.AnyStateTransitions.Add(Transition(t, $"{where}: anyState[{i}]", anyState: true));
            return c;
        }

        private AnimatorParameter Parameter(JsonElement e, string at)
        {
            Expect(e, JsonValueKind.Object, at);
            var name = Str(e, "name", at, required: true)!;
            // The name is read ahead of the field check so that every later error, unknown fields
            // included, can quote it beside the index.
            at += $" '{name}'";
            Only(e, at, "name", "type", "default");
            var typeName = Str(e, "type", at, required: true)!;
            var type = typeName switch
            {
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                _ => throw Fail(at, $"type '{typeName}' is not 'bool' or 'trigger'"),
            };
            bool def = Bool(e, "default", at) ?? false;
            // An explicit false is accepted for a trigger; only true is refused.
            if (type == AnimatorParameterType.Trigger && def) throw Fail(at, "a trigger cannot start set");
            return new AnimatorParameter(name, type, def);
        }

        private AnimatorState State(JsonElement e, string at, AnimatorController c)
        {
            Expect(e, JsonValueKind.Object, at);
            var s = new AnimatorState { Name = Str(e, "name", at, required: true)! };
            at += $" '{s.Name}'";
            Only(e, at, "name", "clip", "speed", "transitions");
            s.Speed = Num(e, "speed", at) ?? 1f;
            // A string picks a clip from the controller's list, an object defines one in place,
            // and null or no field leaves the state's clip unset. A clip defined in place is not
            // added to c.Clips, so other states cannot refer to it by name.
            if (e.TryGetProperty("clip", out var clip))
            {
                if (clip.ValueKind == JsonValueKind.String)
                {
                    var name = clip.GetString()!;
                    // The match is case-sensitive, and the first clip wins when two share a name.
                    s.Clip = c.Clips.FirstOrDefault(x => x.Name == name)
                        ?? throw Fail(at, $"clip '{name}' is not among the controller's clips");
                }
                else if (clip.ValueKind != JsonValueKind.Null) s.Clip = Clip(clip, at + ": clip", s.Name);
            }
            foreach (var (t, i) in Items(e, "transitions", at))
                s.Transitions.Add(Transition(t, $"{at}: transitions[{i}]", anyState: false));
            return s;
        }

        /// <summary>
        /// A null defaultName makes the clip's own name compulsory, as in the controller's list. A
        /// clip written inside a state passes the state's name, which is used when the clip gives
        /// none.
        /// </summary>
        private AnimationClip Clip(JsonElement e, string at, string? defaultName)
        {
            Expect(e, JsonValueKind.Object, at);
            var clip = new AnimationClip { Name = Str(e, "name", at, required: defaultName == null) ?? defaultName! };
            at += $" '{clip.Name}'";
            Only(e, at, "name", "loop", "frameDuration", "frames", "events", "keys", "duration", "motion");
            clip.Loop = Bool(e, "loop", at) ?? true;
            clip.Duration = Num(e, "duration", at) ?? 0f;
            float? frameDuration = Num(e, "frameDuration", at);
            foreach (var (f, i) in Items(e, "frames", at))
            {
                string fat = $"{at}: frames[{i}]";
                if (f.ValueKind == JsonValueKind.String)
                {
                    // With frameDuration 0.1, the frames "a" and {"sprite": "b", "duration": 0.3}
                    // last 0.1 and 0.3 seconds: a frame's own duration wins, the clip's fills in,
                    // and having neither is an error.
                    if (frameDuration == null) throw Fail(fat, "a frame given by sprite name alone needs the clip's 'frameDuration'");
                    clip.Frames.Add(new ClipFrame(f.GetString()!, frameDuration.Value));
                    continue;
                }
                Expect(f, JsonValueKind.Object, fat);
                Only(f, fat, "sprite", "duration");
                var sprite = Str(f, "sprite", fat, required: true)!;
                var duration = Num(f, "duration", fat) ?? frameDuration ?? throw Fail(fat, "no 'duration' and no clip 'frameDuration'");
                clip.Frames.Add(new ClipFrame(sprite, duration));
            }
            foreach (var (ev, i) in Items(e, "events", at))
            {
                string eat = $"{at}: events[{i}]";
                Expect(ev, JsonValueKind.Object, eat);
                Only(ev, eat, "time", "operation", "argument");
                var time = Num(ev, "time", eat) ?? throw Fail(eat, "missing 'time'");
                var op = Str(ev, "operation", eat, required: true)!;
                object? arg = null;
                if (ev.TryGetProperty("argument", out var a))
                {
                    // The number's spelling decides the type: 3 becomes an int, while 3.5 or 3.0
                    // becomes a float. The cast to object is needed, since without it the
                    // conditional would turn the int into a float too.
                    arg = a.ValueKind switch
                    {
                        JsonValueKind.String => a.GetString(),
                        JsonValueKind.Number => a.TryGetInt32(out var n) ? (object)n : a.GetSingle(),
                        JsonValueKind.Null => null,
                        _ => throw Fail(eat, "'argument' must be a string or a number"),
                    };
                }
                clip.Events.Add(new ClipEvent(time, op, arg));
            }
            foreach (var (k, i) in Items(e, "keys", at))
            {
                string kat = $"{at}: keys[{i}]";
                Expect(k, JsonValueKind.Object, kat);
                Only(k, kat, "frame", "child", "active");
                // The kind is tested first because TryGetInt32 throws on anything but a number; a
                // value such as 2.5 passes that test and then fails the conversion.
                if (!k.TryGetProperty("frame", out var fr) || fr.ValueKind != JsonValueKind.Number || !fr.TryGetInt32(out var frame))
                    throw Fail(kat, "'frame' must be a whole number");
                var child = Str(k, "child", kat, required: true)!;
                var active = Bool(k, "active", kat) ?? throw Fail(kat, "missing 'active'");
                clip.ChildKeys.Add(new ChildActivationKey(frame, child, active));
            }
            foreach (var (m, i) in Items(e, "motion", at))
            {
                string mat = $"{at}: motion[{i}]";
                Expect(m, JsonValueKind.Object, mat);
                Only(m, mat, "time", "offset", "scale", "rotation");
                var key = new MotionKey { Time = Num(m, "time", mat) ?? throw Fail(mat, "missing 'time'") };
                if (m.TryGetProperty("offset", out var off)) key.Offset = Pair(off, mat, "offset");
                // A single number scales both axes, so 2 means (2, 2). Leaving the field out keeps
                // MotionKey's scale of one, but an explicit null reaches Pair and fails.
                if (m.TryGetProperty("scale", out var sc))
                    key.Scale = sc.ValueKind == JsonValueKind.Number ? new System.Numerics.Vector2(sc.GetSingle()) : Pair(sc, mat, "scale");
                key.Rotation = Num(m, "rotation", mat) ?? 0f;
                clip.Motion.Add(key);
            }
            return clip;
        }

        private System.Numerics.Vector2 Pair(JsonElement v, string at, string name)
        {
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2
                || v[0].ValueKind != JsonValueKind.Number || v[1].ValueKind != JsonValueKind.Number)
                throw Fail(at, $"'{name}' must be [x, y]");
            return new System.Numerics.Vector2(v[0].GetSingle(), v[1].GetSingle());
        }

        private AnimatorTransition Transition(JsonElement e, string at, bool anyState)
        {
            Expect(e, JsonValueKind.Object, at);
            var t = new AnimatorTransition(Str(e, "to", at, required: true)!);
            at += $" (to '{t.To}')";
            // Only transitions from any state may carry canTransitionToSelf. Elsewhere the field
            // is rejected here, so the read further down always yields false for them.
            if (anyState) Only(e, at, "to", "conditions", "exitTime", "duration", "canTransitionToSelf");
            else Only(e, at, "to", "conditions", "exitTime", "duration");
            var exit = Num(e, "exitTime", at);
            // AtExitTime is called only when a time was given, so an explicit 0 still counts as an
            // exit time.
            if (exit != null) t.AtExitTime(exit.Value);
            t.Duration = Num(e, "duration", at) ?? 0f;
            t.CanTransitionToSelf = Bool(e, "canTransitionToSelf", at) ?? false;
            foreach (var (c, i) in Items(e, "conditions", at))
            {
                string cat = $"{at}: conditions[{i}]";
                Expect(c, JsonValueKind.Object, cat);
                Only(c, cat, "parameter", "equals");
                // A condition without 'equals' expects true, so naming the parameter is enough to
                // test that it is set.
                t.Conditions.Add(new AnimatorCondition(Str(c, "parameter", cat, required: true)!, Bool(c, "equals", cat) ?? true));
            }
            return t;
        }

        // ---- helpers ----

        private IEnumerable<(JsonElement, int)> Items(JsonElement e, string name, string at)
        {
            // A missing or null list counts as empty. Being an iterator, the method runs these
            // checks only when the caller's loop starts.
            if (!e.TryGetProperty(name, out var arr) || arr.ValueKind == JsonValueKind.Null) yield break;
            if (arr.ValueKind != JsonValueKind.Array) throw Fail(at, $"'{name}' must be a list");
            int i = 0;
            foreach (var item in arr.EnumerateArray()) yield return (item, i++);
        }

        /// <summary>
        /// Null counts as missing. An empty string is refused only when the value is required;
        /// otherwise it is returned as it is, and a caller's ?? fallback does not replace it.
        /// </summary>
        private string? Str(JsonElement e, string name, string at, bool required = false)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null)
            {
                if (required) throw Fail(at, $"missing '{name}'");
                return null;
            }
            if (v.ValueKind != JsonValueKind.String) throw Fail(at, $"'{name}' must be a string");
            var s = v.GetString()!;
            if (required && s.Length == 0) throw Fail(at, $"'{name}' is empty");
            return s;
        }

        /// <summary>
        /// Returns null rather than 0 for a missing value, which lets callers choose between a
        /// default and an error.
        /// </summary>
        private float? Num(JsonElement e, string name, string at)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind != JsonValueKind.Number) throw Fail(at, $"'{name}' must be a number");
            return v.GetSingle();
        }

        private bool? Bool(JsonElement e, string name, string at)
        {
            if (!e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
            if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw Fail(at, $"'{name}' must be true or false");
            return v.GetBoolean();
        }

        /// <summary>
        /// Has to come before any field is read, because TryGetProperty throws its own exception,
        /// without a location, on an element that is not an object.
        /// </summary>
        private void Expect(JsonElement e, JsonValueKind kind, string at)
        {
            if (e.ValueKind != kind) throw Fail(at, $"expected a JSON {kind.ToString().ToLowerInvariant()}, found {e.ValueKind.ToString().ToLowerInvariant()}");
        }

        /// <summary>
        /// Catches misspelt optional fields, which would otherwise silently fall back to their
        /// defaults. Names are compared case-sensitively, so "Loop" is refused where "loop" is
        /// expected.
        /// </summary>
        private void Only(JsonElement e, string at, params string[] allowed)
        {
            foreach (var p in e.EnumerateObject())
                if (Array.IndexOf(allowed, p.Name) < 0)
                    throw Fail(at, $"unknown field '{p.Name}' (expected one of: {string.Join(", ", allowed)})");
        }

        /// <summary>
        /// Builds the exception without throwing it, so callers can write "throw Fail(...)" inside
        /// ?? expressions and switch arms.
        /// </summary>
        private InvalidDataException Fail(string at, string problem) => new($"{_source}: {at}: {problem}.");
    }
}
