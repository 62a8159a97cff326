/*
 * Turns JSON text into a flat list of sprite definitions, each sprite followed by its animation
 * frames. LoadDirectory calls LoadFile for each file, LoadFile calls Parse, and Parse pulls the
 * definitions out of ReadSprite one at a time. ReadSprite builds parts in two steps: NewPart sets
 * defaults, then ApplyPartFields lays the fields that are present on top; frames reuse the second
 * step on copies of the finished parts. A Ctx travels down through the calls and grows by one step
 * at each level, so an error can say where it arose. The first error ends the load, and no partial
 * list is returned.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Reads sprite definition files (content/sprites/*.json, format in docs/desktop.md). Comments and trailing
/// commas are allowed; unknown fields, shapes, colours and duplicate names are errors that name the file, the
/// sprite and the place.
/// </summary>
public static class SpriteDefinitionReader
{
    /// <summary>
    /// By default JsonDocument rejects both comments and trailing commas.
    /// </summary>
    private static readonly JsonDocumentOptions _options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// These sets decide which fields CheckFields lets through, case-sensitively. A new field must
    /// be added to its set as well as to the code that reads it, or files using it are refused.
    /// </summary>
    private static readonly HashSet<string> _fileFields = new(StringComparer.Ordinal) { "pixelsPerUnit", "palette", "sprites" };
    private static readonly HashSet<string> _spriteFields = new(StringComparer.Ordinal) { "name", "size", "pixelsPerUnit", "pivot", "border", "parts", "frames" };
    /// <summary>
    /// Shared by listed parts, by part changes in a frame and, joined with the sprite fields, by
    /// the shorthand form.
    /// </summary>
    private static readonly HashSet<string> _partFields = new(StringComparer.Ordinal)
    {
        "name", "shape", "center", "offset", "size", "inset", "rotation", "radius", "thickness", "fill", "outline",
        "outlineWidth", "opacity", "visible", "decorations",
    };
    private static readonly HashSet<string> _frameFields = new(StringComparer.Ordinal) { "name", "offset", "parts" };
    /// <summary>
    /// One set for all decoration types, so a field that a type does not use, such as "cell" on
    /// stripes, is accepted and has no effect on the painting.
    /// </summary>
    private static readonly HashSet<string> _decorationFields = new(StringComparer.Ordinal)
    {
        "type", "color", "width", "inset", "spacing", "angle", "radius", "jitter", "amount", "cell", "seed", "opacity",
    };

    /// <summary>Every *.json file of a folder (not its subfolders), in name order; names must be unique across files.</summary>
    public static List<SpriteDefinition> LoadDirectory(string directory)
    {
        if (!Directory.Exists(directory)) throw new SpriteDefinitionException($"{directory}: no such sprite folder.");
        var all = new List<SpriteDefinition>();
        // Maps each name to the file that defined it first, so the error can name both files.
        // Frame names are in here too, as frames arrive as definitions of their own.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        // GetFiles promises no order; sorting keeps the list, and the file blamed for a duplicate,
        // the same on each machine.
        foreach (var file in Directory.GetFiles(directory, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            foreach (var def in LoadFile(file))
            {
                if (seen.TryGetValue(def.Name, out var other))
                    throw new SpriteDefinitionException($"{Path.GetFileName(file)}: sprite '{def.Name}' is already defined in {Path.GetFileName(other)}.");
                seen[def.Name] = file;
                all.Add(def);
            }
        }
        return all;
    }

    /// <summary>
    /// Turns a failed read into a SpriteDefinitionException with the cause kept inside. That
    /// message shows the path as given, while errors from Parse show the bare file name.
    /// </summary>
    public static List<SpriteDefinition> LoadFile(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) { throw new SpriteDefinitionException($"{path}: cannot read the file ({ex.Message}).", ex); }
        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>The definitions of one file's text; <paramref name="fileName"/> is used in messages.</summary>
    public static List<SpriteDefinition> Parse(string json, string fileName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, _options); }
        catch (JsonException ex) { throw new SpriteDefinitionException($"{fileName}: not valid JSON ({ex.Message}).", ex); }
        // Elements can't be read once the document is disposed, and ReadSprite runs lazily. The
        // definitions must therefore be collected in the list before this block ends.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SpriteDefinitionException($"{fileName}: the file must hold an object with a \"sprites\" list.");
            var file = new Ctx(fileName, fileName);
            CheckFields(root, _fileFields, file);
            // The file's default for sprites that don't set their own value.
            float ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? Positive(p, file.At("pixelsPerUnit")) : 64f;
            var palette = new Dictionary<string, Color>(StringComparer.Ordinal);
            if (root.TryGetProperty("palette", out var pal))
            {
                if (pal.ValueKind != JsonValueKind.Object) throw file.Error("\"palette\" must be an object of colour names");
                // Entries are resolved in file order against the palette so far, so a colour can
                // refer to an earlier name but not to a later one. "none" is stored as
                // Color.Clear, since the palette holds no nulls; a repeated name takes the last
                // value.
                foreach (var entry in pal.EnumerateObject())
                    palette[entry.Name] = ParseColor(entry.Value, palette, file.At($"palette '{entry.Name}'")) ?? Color.Clear;
            }
            // The list must be present but may be empty, which gives an empty result.
            if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
                throw file.Error("needs a \"sprites\" list");

            var result = new List<SpriteDefinition>();
            var names = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var s in sprites.EnumerateArray())
            {
                // Errors go by index until the name is known, and by name after that.
                var at = file.At($"sprites[{index}]");
                if (s.ValueKind != JsonValueKind.Object) throw at.Error("must be an object");
                // A missing name, one that is not a string and an empty one all end up as "" and
                // get the same error.
                string name = s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
                if (name.Length == 0) throw at.Error("needs a \"name\"");
                var ctx = file.At($"sprite '{name}'");
                foreach (var def in ReadSprite(s, name, ppu, palette, ctx, fileName))
                {
                    // Frames share one set of names with sprites, so a frame can't reuse its own
                    // sprite's name either.
                    if (!names.Add(def.Name)) throw ctx.Error($"the name '{def.Name}' is used twice in this file");
                    result.Add(def);
                }
                index++;
            }
            return result;
        }
    }

    /// <summary>
    /// Yields the sprite first and then its frames. As an iterator it runs only while the caller
    /// enumerates, so its errors surface in the caller's loop and not at the call.
    /// </summary>
    private static IEnumerable<SpriteDefinition> ReadSprite(JsonElement s, string name, float fileppu,
        Dictionary<string, Color> palette, Ctx ctx, string fileName)
    {
        // The presence of "parts" picks the form: with it, part fields such as "fill" are unknown
        // at sprite level; without it, they describe the single part.
        bool hasParts = s.TryGetProperty("parts", out var partsEl);
        if (hasParts)
        {
            CheckFields(s, _spriteFields, ctx);
        }
        else
        {
            // shorthand: the sprite's own fields describe its one part
            var allowed = new HashSet<string>(_spriteFields);
            // Joined in a copy; adding to _spriteFields itself would let part fields through for
            // later sprites that do have a parts list.
            allowed.UnionWith(_partFields);
            CheckFields(s, allowed, ctx);
        }

        var size = s.TryGetProperty("size", out var sz) ? ReadSize(sz, ctx.At("size")) : new Vector2(64, 64);
        int w = (int)MathF.Round(size.X), h = (int)MathF.Round(size.Y);
        // Checked after rounding: a size of 0.4 passes ReadSize as positive but rounds to 0 and is
        // refused here. The upper limit also keeps w * h * 4, the byte count in Rasterize, at
        // 67,108,864 or less, which fits an int.
        if (w <= 0 || h <= 0 || w > 4096 || h > 4096) throw ctx.Error($"size {w} x {h} is outside 1..4096 pixels");
        var def = new SpriteDefinition(name, w, h) { SourceFile = fileName };
        def.PixelsPerUnit = s.TryGetProperty("pixelsPerUnit", out var p) ? Positive(p, ctx.At("pixelsPerUnit")) : fileppu;
        if (s.TryGetProperty("pivot", out var pv)) def.Pivot = ReadVector(pv, ctx.At("pivot"));
        if (s.TryGetProperty("border", out var b))
        {
            var at = ctx.At("border");
            if (b.ValueKind != JsonValueKind.Array || b.GetArrayLength() != 4) throw at.Error("must be [left, bottom, right, top] in pixels");
            var v = b.EnumerateArray().Select((e, i) => Number(e, at.At($"[{i}]"))).ToArray();
            if (v.Any(x => x < 0)) throw at.Error("cannot be negative");
            // Opposite borders may meet but not overlap: on a 64 pixel wide sprite 32 + 32 passes
            // and 40 + 30 fails.
            if (v[0] + v[2] > w || v[1] + v[3] > h) throw at.Error($"is larger than the sprite ({w} x {h})");
            def.Border = new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (hasParts)
        {
            if (partsEl.ValueKind != JsonValueKind.Array || partsEl.GetArrayLength() == 0) throw ctx.Error("\"parts\" must be a non-empty list");
            int i = 0;
            var partNames = new HashSet<string>(StringComparer.Ordinal);
            foreach (var pe in partsEl.EnumerateArray())
            {
                var pctx = ctx.At($"parts[{i}]");
                if (pe.ValueKind != JsonValueKind.Object) throw pctx.Error("must be an object");
                CheckFields(pe, _partFields, pctx);
                var part = NewPart(pe, w, h, pctx);
                // An unnamed part is named by its position, "part0" for the first, so frames can
                // still address it. Inserting a part before it changes that name, and frames that
                // use it must follow.
                if (part.Name.Length == 0) part.Name = $"part{i}";
                else pctx = ctx.At($"parts[{i}] '{part.Name}'");
                // Frames find parts by name, so a second part of the same name could never be
                // reached.
                if (!partNames.Add(part.Name)) throw pctx.Error($"the part name '{part.Name}' is used twice");
                ApplyPartFields(part, pe, palette, w, h, pctx, isOverride: false);
                def.Parts.Add(part);
                i++;
            }
        }
        else
        {
            // The shorthand reads its part from the sprite's own element, so "size" sets both the
            // canvas and the part. NewPart picks up the sprite's name here, which is then replaced
            // by "body", the name frames use to change this part.
            var part = NewPart(s, w, h, ctx);
            part.Name = "body";
            ApplyPartFields(part, s, palette, w, h, ctx, isOverride: false);
            def.Parts.Add(part);
        }
        // The frames below are cloned from def.Parts only when the caller asks for the next item,
        // so a caller that changed def in between would change the frames too.
        yield return def;

        if (!s.TryGetProperty("frames", out var frames)) yield break;
        if (frames.ValueKind != JsonValueKind.Array) throw ctx.Error("\"frames\" must be a list");
        int fi = 0;
        foreach (var f in frames.EnumerateArray())
        {
            var fctx = ctx.At($"frames[{fi}]");
            if (f.ValueKind != JsonValueKind.Object) throw fctx.Error("must be an object");
            CheckFields(f, _frameFields, fctx);
            string fname = f.TryGetProperty("name", out var fn) && fn.ValueKind == JsonValueKind.String ? fn.GetString()! : "";
            if (fname.Length == 0) throw fctx.Error("needs a \"name\" (the frame's sprite name)");
            fctx = ctx.At($"frame '{fname}'");
            // A frame takes canvas size, scale, pivot and border from its sprite; the frame fields
            // offer no way to set them.
            var frame = new SpriteDefinition(fname, w, h)
            {
                PixelsPerUnit = def.PixelsPerUnit, Pivot = def.Pivot, Border = def.Border, FrameOf = name, SourceFile = fileName,
            };
            var offset = f.TryGetProperty("offset", out var off) ? ReadVector(off, fctx.At("offset")) : Vector2.Zero;
            foreach (var bp in def.Parts)
            {
                // Clone copies the decorations as well, so changes made for this frame reach
                // neither the sprite nor its other frames.
                var c = bp.Clone();
                c.Center += offset;
                frame.Parts.Add(c);
            }
            // Unlike a sprite's list, a frame's "parts" is an object keyed by part name. Parts it
            // doesn't mention keep their copied state, and the painting order stays that of the
            // sprite.
            if (f.TryGetProperty("parts", out var overrides))
            {
                if (overrides.ValueKind != JsonValueKind.Object) throw fctx.Error("\"parts\" must be an object of part names to changes");
                foreach (var o in overrides.EnumerateObject())
                {
                    var octx = fctx.At($"part '{o.Name}'");
                    var target = frame.Parts.FirstOrDefault(x => x.Name == o.Name)
                        ?? throw octx.Error($"no such part; the sprite has {string.Join(", ", def.Parts.Select(x => x.Name))}");
                    if (o.Value.ValueKind != JsonValueKind.Object) throw octx.Error("must be an object");
                    CheckFields(o.Value, _partFields, octx);
                    // "name" is in the shared part fields, so CheckFields lets it pass and it has
                    // to be refused here.
                    if (o.Value.TryGetProperty("name", out _)) throw octx.Error("a frame cannot rename a part");
                    // Runs after the frame's offset. With a base centre of (32, 32) and a frame
                    // offset of [0, 2], a part offset of [1, 0] ends at (33, 34), while a part
                    // "center" of [10, 10] replaces the position and drops the frame's offset.
                    ApplyPartFields(target, o.Value, palette, w, h, octx, isOverride: true);
                }
            }
            yield return frame;
            fi++;
        }
    }

    /// <summary>
    /// Starts a part that fills the canvas from its centre, so a file need only state what differs.
    /// The name is read here because ApplyPartFields does not handle it.
    /// </summary>
    private static SpriteDefinitionPart NewPart(JsonElement e, int w, int h, Ctx ctx)
    {
        var part = new SpriteDefinitionPart { Center = new Vector2(w * 0.5f, h * 0.5f), Size = new Vector2(w, h) };
        if (e.TryGetProperty("name", out var n))
        {
            if (n.ValueKind != JsonValueKind.String) throw ctx.At("name").Error("must be a string");
            part.Name = n.GetString()!;
        }
        return part;
    }

    /// <summary>
    /// Changes only what the element mentions and leaves the rest of the part alone, which is why
    /// it serves both new parts and frame changes. Order matters: "size" comes after "inset" and
    /// "offset" after "center".
    /// </summary>
    private static void ApplyPartFields(SpriteDefinitionPart part, JsonElement e, Dictionary<string, Color> palette, int w, int h, Ctx ctx, bool isOverride)
    {
        if (e.TryGetProperty("shape", out var sh)) part.Shape = ParseShape(sh, ctx.At("shape"));
        if (e.TryGetProperty("inset", out var ins))
        {
            float inset = Number(ins, ctx.At("inset"));
            // Measured from the canvas and not from the part's current size: inset 4 on a 64 x 64
            // canvas gives 56 x 56. An explicit "size" replaces it.
            part.Size = new Vector2(w - 2 * inset, h - 2 * inset);
        }
        if (e.TryGetProperty("size", out var sz)) part.Size = ReadSize(sz, ctx.At("size"));
        if (e.TryGetProperty("center", out var c)) part.Center = ReadVector(c, ctx.At("center"));
        // Added to whatever centre the part has by now: a new part on a 64 x 64 canvas with offset
        // [4, -2] is centred at (36, 30).
        if (e.TryGetProperty("offset", out var off)) part.Center += ReadVector(off, ctx.At("offset"));
        if (e.TryGetProperty("rotation", out var r)) part.Rotation = Number(r, ctx.At("rotation"));
        if (e.TryGetProperty("radius", out var rad)) part.Radius = NonNegative(rad, ctx.At("radius"));
        if (e.TryGetProperty("thickness", out var th)) part.Thickness = NonNegative(th, ctx.At("thickness"));
        // "none" gives null, so a frame can take away a fill its sprite has.
        if (e.TryGetProperty("fill", out var fill)) part.Fill = ParseColor(fill, palette, ctx.At("fill"));
        if (e.TryGetProperty("outline", out var ol)) part.Outline = ParseColor(ol, palette, ctx.At("outline"));
        if (e.TryGetProperty("outlineWidth", out var ow)) part.OutlineWidth = NonNegative(ow, ctx.At("outlineWidth"));
        if (e.TryGetProperty("opacity", out var op)) part.Opacity = Fraction(op, ctx.At("opacity"));
        if (e.TryGetProperty("visible", out var vis))
        {
            if (vis.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw ctx.At("visible").Error("must be true or false");
            part.Visible = vis.GetBoolean();
        }
        if (e.TryGetProperty("decorations", out var decs))
        {
            if (decs.ValueKind != JsonValueKind.Array) throw ctx.At("decorations").Error("must be a list");
            // The list replaces the earlier one and is not merged with it; an empty list in a
            // frame removes the part's decorations.
            part.Decorations = new List<SpriteDefinitionDecoration>();
            int i = 0;
            foreach (var d in decs.EnumerateArray()) part.Decorations.Add(ReadDecoration(d, palette, ctx.At($"decorations[{i++}]")));
        }
        // Has to wait until inset and size are both applied: an inset of 32 on a 64 pixel canvas
        // leaves 0 and is refused.
        if (part.Size.X <= 0 || part.Size.Y <= 0)
            throw ctx.Error(FormattableString.Invariant($"size {part.Size.X} x {part.Size.Y} must be positive"));
        // An explicit "fill": "none" passes even without an outline, which allows a part that
        // stays empty until a frame colours it. Frame changes are exempt, as they may touch
        // nothing but, say, the offset.
        if (!isOverride && part.Fill == null && part.Outline == null && !e.TryGetProperty("fill", out _))
            throw ctx.Error("needs a \"fill\" or an \"outline\" colour");
    }

    /// <summary>
    /// Requires "type" and "color"; the other fields keep the defaults of
    /// SpriteDefinitionDecoration when absent.
    /// </summary>
    private static SpriteDefinitionDecoration ReadDecoration(JsonElement d, Dictionary<string, Color> palette, Ctx ctx)
    {
        if (d.ValueKind != JsonValueKind.Object) throw ctx.Error("must be an object");
        CheckFields(d, _decorationFields, ctx);
        if (!d.TryGetProperty("type", out var t) || t.ValueKind != JsonValueKind.String) throw ctx.Error("needs a \"type\"");
        var kind = t.GetString() switch
        {
            "innerBorder" => SpriteDefinitionDecorationKind.InnerBorder,
            "stripes" => SpriteDefinitionDecorationKind.Stripes,
            "dots" => SpriteDefinitionDecorationKind.Dots,
            "gradient" => SpriteDefinitionDecorationKind.Gradient,
            "noise" => SpriteDefinitionDecorationKind.Noise,
            var other => throw ctx.Error($"unknown decoration type '{other}' (innerBorder, stripes, dots, gradient, noise)"),
        };
        // From here on errors show the type as well, as in "decorations[0] (stripes)".
        ctx = ctx.Named(t.GetString()!);
        var dec = new SpriteDefinitionDecoration { Kind = kind };
        // Gradients run upwards by default instead of at the usual 45 degrees. Set before "angle"
        // is read, so the file still has the last word.
        if (kind == SpriteDefinitionDecorationKind.Gradient) dec.Angle = 90f;
        if (!d.TryGetProperty("color", out var c)) throw ctx.Error("needs a \"color\"");
        dec.Color = ParseColor(c, palette, ctx.At("color")) ?? Color.Clear;
        if (d.TryGetProperty("width", out var w)) dec.Width = Positive(w, ctx.At("width"));
        if (d.TryGetProperty("inset", out var i)) dec.Inset = NonNegative(i, ctx.At("inset"));
        // Must be above 0 because the rasterizer divides by it; the same goes for "cell" below.
        if (d.TryGetProperty("spacing", out var s)) dec.Spacing = Positive(s, ctx.At("spacing"));
        if (d.TryGetProperty("angle", out var a)) dec.Angle = Number(a, ctx.At("angle"));
        if (d.TryGetProperty("radius", out var r)) dec.Radius = Positive(r, ctx.At("radius"));
        if (d.TryGetProperty("jitter", out var j)) dec.Jitter = Fraction(j, ctx.At("jitter"));
        if (d.TryGetProperty("amount", out var am)) dec.Amount = Fraction(am, ctx.At("amount"));
        if (d.TryGetProperty("cell", out var ce)) dec.Cell = Positive(ce, ctx.At("cell"));
        // The cast drops a fraction: 2.9 becomes seed 2.
        if (d.TryGetProperty("seed", out var se)) dec.Seed = (int)Number(se, ctx.At("seed"));
        if (d.TryGetProperty("opacity", out var o)) dec.Opacity = Fraction(o, ctx.At("opacity"));
        return dec;
    }

    /// <summary>
    /// Names are case-sensitive. A new shape needs a case here, a place in the error's list and a
    /// case in the rasterizer's Distance, which otherwise treats it as a plain rectangle.
    /// </summary>
    private static SpriteDefinitionShape ParseShape(JsonElement e, Ctx ctx)
    {
        if (e.ValueKind != JsonValueKind.String) throw ctx.Error("must be a shape name");
        return e.GetString() switch
        {
            "rect" => SpriteDefinitionShape.Rect,
            "roundedRect" => SpriteDefinitionShape.RoundedRect,
            "circle" => SpriteDefinitionShape.Circle,
            "diamond" => SpriteDefinitionShape.Diamond,
            "triangle" => SpriteDefinitionShape.Triangle,
            "ring" => SpriteDefinitionShape.Ring,
            "cross" => SpriteDefinitionShape.Cross,
            "arrow" => SpriteDefinitionShape.Arrow,
            var s => throw ctx.Error($"unknown shape '{s}' (rect, roundedRect, circle, diamond, triangle, ring, cross, arrow)"),
        };
    }

    /// <summary>"#rgb", "#rrggbb", "#rrggbbaa", a palette name, or "none" (null: nothing painted).</summary>
    public static Color? ParseColor(string text, IReadOnlyDictionary<string, Color>? palette = null)
    {
        // Tested before the palette, so a palette entry called "none" is never used. Palette names
        // in turn win over hex notation.
        if (text == "none") return null;
        if (palette != null && palette.TryGetValue(text, out var named)) return named;
        if (text.Length > 1 && text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if (hex.Length is 3 or 4)
            {
                Span<char> full = stackalloc char[hex.Length * 2];
                // Doubles each digit: "#f80" is read as "ff8800", and a fourth digit becomes the
                // alpha pair.
                for (int i = 0; i < hex.Length; i++) full[2 * i] = full[2 * i + 1] = hex[i];
                return FromHex(full) ?? throw new FormatException($"'{text}' is not a colour");
            }
            if (hex.Length is 6 or 8) return FromHex(hex) ?? throw new FormatException($"'{text}' is not a colour");
        }
        // Throws a FormatException because no file position is known here; the private overload
        // turns it into an error with one.
        throw new FormatException(palette is { Count: > 0 }
            ? $"'{text}' is not a colour (#rrggbb, #rrggbbaa, none, or a palette name: {string.Join(", ", palette.Keys)})"
            : $"'{text}' is not a colour (#rrggbb, #rrggbbaa or none)");
    }

    private static Color? FromHex(ReadOnlySpan<char> hex)
    {
        // Alpha starts at 1, so six digits give an opaque colour: "ff8000" becomes about (1,
        // 0.502, 0, 1).
        Span<float> ch = stackalloc float[4] { 1, 1, 1, 1 };
        for (int i = 0; i < hex.Length / 2; i++)
        {
            if (!byte.TryParse(hex.Slice(2 * i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return null;
            ch[i] = v / 255f;
        }
        return new Color(ch[0], ch[1], ch[2], ch[3]);
    }

    private static Color? ParseColor(JsonElement e, Dictionary<string, Color> palette, Ctx ctx)
    {
        if (e.ValueKind != JsonValueKind.String) throw ctx.Error("must be a colour string");
        try { return ParseColor(e.GetString()!, palette); }
        catch (FormatException ex) { throw ctx.Error(ex.Message); }
    }

    /// <summary>
    /// A single number means a square: 32 is read as 32 x 32.
    /// </summary>
    private static Vector2 ReadSize(JsonElement e, Ctx ctx)
    {
        if (e.ValueKind == JsonValueKind.Number) { float s = Positive(e, ctx); return new Vector2(s, s); }
        var v = ReadVector(e, ctx);
        if (v.X <= 0 || v.Y <= 0) throw ctx.Error("must be positive");
        return v;
    }

    private static Vector2 ReadVector(JsonElement e, Ctx ctx)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw ctx.Error("must be [x, y]");
        return new Vector2(Number(e[0], ctx.At("[0]")), Number(e[1], ctx.At("[1]")));
    }

    private static float Number(JsonElement e, Ctx ctx)
    {
        // Numbers written as strings are refused, and so is a literal too large for a double, such
        // as 1e999.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d) || !double.IsFinite(d)) throw ctx.Error("must be a number");
        return (float)d;
    }

    private static float Positive(JsonElement e, Ctx ctx)
    {
        float v = Number(e, ctx);
        // Tests the float and not the literal, so a value that shrinks to 0 in the conversion,
        // such as 1e-60, is refused too.
        if (!(v > 0)) throw ctx.Error("must be greater than 0");
        return v;
    }

    private static float NonNegative(JsonElement e, Ctx ctx)
    {
        float v = Number(e, ctx);
        if (v < 0) throw ctx.Error("cannot be negative");
        return v;
    }

    private static float Fraction(JsonElement e, Ctx ctx)
    {
        float v = Number(e, ctx);
        if (v < 0 || v > 1) throw ctx.Error("must be between 0 and 1");
        return v;
    }

    /// <summary>
    /// Looks only at names, leaving types and values to the readers, and stops at the first unknown
    /// one. The known names are sorted because a HashSet promises no order.
    /// </summary>
    private static void CheckFields(JsonElement obj, HashSet<string> allowed, Ctx ctx)
    {
        foreach (var p in obj.EnumerateObject())
            if (!allowed.Contains(p.Name))
                throw ctx.Error($"unknown field '{p.Name}' (known: {string.Join(", ", allowed.Order(StringComparer.Ordinal))})");
    }

    /// <summary>Where in the file we are, for messages: "tiles.json: sprite 'grass': parts[1] 'eye': fill".</summary>
    private readonly record struct Ctx(string File, string Where)
    {
        /// <summary>
        /// Returns a new value and leaves this one as it was, so one context can be the parent of
        /// many steps.
        /// </summary>
        public Ctx At(string step) => new(File, $"{Where}: {step}");
        public Ctx Named(string name) => new(File, $"{Where} ({name})");
        /// <summary>
        /// Returns the exception instead of throwing it, so callers write "throw" themselves and
        /// can use it inside ?? and switch expressions. It adds the final full stop, so messages
        /// are passed without one.
        /// </summary>
        public SpriteDefinitionException Error(string message) => new($"{Where}: {message}.");
    }
}
