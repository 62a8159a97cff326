/*
 * Parses the text form of a value processor once into a kind and two numbers, so that applying it
 * later needs no string work. Parse splits off the arguments, and its local Make rejects unknown
 * ones and fills in defaults; bad text throws FormatException, which the asset reader turns into
 * an error with a location. Instances do not change after construction, which lets copies of a
 * binding share them.
 */
using System.Globalization;
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A value processor written "name" or "name(arg=value,...)": radialDeadZone(min,max), axisDeadZone(min,max),
/// normalize, invert, invertX, invertY, scale(factor) or scale(x,y). Applied in the order listed.
/// </summary>
internal sealed class InputProcessor
{
    private enum Kind { RadialDeadZone, AxisDeadZone, Normalize, Invert, InvertX, InvertY, Scale }

    private readonly Kind _kind;
    /// <summary>
    /// Minimum and maximum for the dead zones, X and Y factors for Scale, and 0 for the kinds
    /// without arguments.
    /// </summary>
    private readonly float _a, _b;

    private InputProcessor(string text, Kind kind, float a, float b)
    {
        Text = text;
        _kind = kind;
        _a = a;
        _b = b;
    }

    public string Text { get; }

    /// <summary>Applies to a two-component value, or to a single value held in X.</summary>
    public Vector2 Apply(Vector2 v, bool isVector)
    {
        switch (_kind)
        {
            case Kind.RadialDeadZone:
                // A single value has no second axis to measure a radius with, so it falls back to
                // the axis dead zone.
                return isVector ? DeadZone.Radial(v, _a, _b) : new Vector2(DeadZone.Axis(v.X, _a, _b), 0);
            case Kind.AxisDeadZone:
                return new Vector2(DeadZone.Axis(v.X, _a, _b), isVector ? DeadZone.Axis(v.Y, _a, _b) : 0);
            case Kind.Normalize:
                // A single value becomes -1, 0 or 1: -0.3 gives -1.
                if (!isVector) return new Vector2(MathF.Sign(v.X), 0);
                float len = v.Length();
                // A zero vector has no direction, and dividing by its length would give NaN.
                return len > 0f ? v / len : Vector2.Zero;
            case Kind.Invert: return -v;
            case Kind.InvertX: return new Vector2(-v.X, v.Y);
            case Kind.InvertY: return new Vector2(v.X, -v.Y);
            case Kind.Scale: return new Vector2(v.X * _a, v.Y * _b);
            default: return v;
        }
    }

    public static InputProcessor Parse(string text)
    {
        string name = text.Trim();
        var args = new Dictionary<string, float>(StringComparer.OrdinalIgnoreCase);
        int open = name.IndexOf('(');
        if (open >= 0)
        {
            // Ensures the last character is the parenthesis that the slice below drops:
            // "scale(x=2)" splits into "scale" and "x=2".
            if (!name.EndsWith(')')) throw new FormatException($"processor '{text}' is missing its closing parenthesis");
            string inner = name[(open + 1)..^1];
            name = name[..open].Trim();
            foreach (var raw in inner.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = raw.IndexOf('=');
                // Rejects "0.2" (no equals sign) and "=0.2" (no name). The invariant culture reads
                // "0.5" the same under any system locale, and IsFinite stops NaN and infinity,
                // which TryParse can accept. A repeated argument keeps its last value.
                if (eq <= 0 || !float.TryParse(raw[(eq + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
                    || !float.IsFinite(value))
                    throw new FormatException($"processor '{text}': argument '{raw}' is not name=number");
                args[raw[..eq].Trim()] = value;
            }
        }

        // The order of the known arguments matters: the first goes to _a and the second to _b.
        // Kinds that list none reject any argument, so "invert(x=1)" throws.
        InputProcessor Make(Kind kind, params (string Name, float Default)[] known)
        {
            foreach (var key in args.Keys)
                if (!known.Any(k => k.Name.Equals(key, StringComparison.OrdinalIgnoreCase)))
                    throw new FormatException($"processor '{text}': unknown argument '{key}'");
            float a = known.Length > 0 ? args.GetValueOrDefault(known[0].Name, known[0].Default) : 0f;
            float b = known.Length > 1 ? args.GetValueOrDefault(known[1].Name, known[1].Default) : 0f;
            return new InputProcessor(text.Trim(), kind, a, b);
        }

        switch (name.ToLowerInvariant())
        {
            case "radialdeadzone":
            case "axisdeadzone":
            {
                var p = Make(name.ToLowerInvariant() == "radialdeadzone" ? Kind.RadialDeadZone : Kind.AxisDeadZone,
                    ("min", DeadZone.DefaultMin), ("max", DeadZone.DefaultMax));
                // Runs after the defaults are filled in, so a lone "min" is checked against the
                // default maximum. Equal limits such as 0.5 and 0.5 are rejected.
                if (p._a < 0f || p._b <= p._a || p._b > 1f)
                    throw new FormatException($"processor '{text}': needs 0 <= min < max <= 1");
                return p;
            }
            case "normalize": return Make(Kind.Normalize);
            case "invert": return Make(Kind.Invert);
            case "invertx": return Make(Kind.InvertX);
            case "inverty": return Make(Kind.InvertY);
            case "scale":
            {
                // "scale(factor=2)" scales both axes by 2, while "scale(x=2)" goes through Make
                // and leaves Y at 1. Mixing factor with another argument is an error.
                if (args.TryGetValue("factor", out var f))
                {
                    if (args.Count > 1) throw new FormatException($"processor '{text}': give either factor or x and y");
                    return new InputProcessor(text.Trim(), Kind.Scale, f, f);
                }
                return Make(Kind.Scale, ("x", 1f), ("y", 1f));
            }
            default:
                throw new FormatException($"unknown processor '{name}' (radialDeadZone, axisDeadZone, normalize, invert, invertX, invertY, scale)");
        }
    }
}
