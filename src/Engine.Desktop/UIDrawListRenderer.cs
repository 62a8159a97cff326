using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;
using EngineRect = Engine.Rendering.Rect;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws the interface over the world from <see cref="UIRenderer.Collect(List{UIDrawCommand})"/>, in its order:
/// rectangles (plain, or a sprite region simple, sliced, tiled or filled), text runs glyph by glyph at the
/// measurer's advances, and clip rectangles as scissors. Colours are clamped here.
/// </summary>
internal sealed unsafe class UIDrawListRenderer
{
    private readonly AtlasTextures _atlas;
    private readonly FontLibrary? _fonts;
    private readonly List<UIDrawCommand> _list = new();
    private readonly HashSet<string> _missingTextures = new(StringComparer.Ordinal);
    private bool _clipping;
    private EngineRect _clip;

    public UIDrawListRenderer(AtlasTextures atlas, FontLibrary? fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
    }

    /// <summary>How many commands the last frame drew.</summary>
    public int LastCommandCount { get; private set; }

    /// <summary>Draws the current host's interface into the current target (top-left pixels, y down).</summary>
    public void Draw()
    {
        UIRenderer.Collect(_list);
        LastCommandCount = _list.Count;
        if (_list.Count == 0) return;
        if (_fonts != null) PrepareGlyphs();
        foreach (var c in _list)
        {
            try
            {
                Clip(c);
                if (c.Kind == UIDrawKind.Text) DrawText(c);
                else DrawRectangle(c);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c.Source);
            }
        }
        if (_clipping) Raylib.EndScissorMode();
        _clipping = false;
        _list.Clear(); // let go of the sources
    }

    // A character met for the first time grows the atlases, which are then baked again; doing that before the
    // first glyph is queued keeps every atlas the frame draws with alive until the frame is out.
    private void PrepareGlyphs()
    {
        foreach (var c in _list)
        {
            if (c.Kind != UIDrawKind.Text || string.IsNullOrEmpty(c.Text)) continue;
            var metrics = _fonts!.Resolve(c.Font ?? "", c.Bold, false);
            var face = _fonts.Resolve(c.Font ?? "", c.Bold, c.Italic);
            foreach (char ch in c.Text)
            {
                face.IndexOf(ch);
                if (face != metrics) metrics.IndexOf(ch);
            }
        }
    }

    private void Clip(in UIDrawCommand c)
    {
        if (!c.Clipped)
        {
            if (_clipping) Raylib.EndScissorMode();
            _clipping = false;
            return;
        }
        if (_clipping && c.Clip == _clip) return;
        int x0 = (int)MathF.Floor(c.Clip.XMin), y0 = (int)MathF.Floor(c.Clip.YMin);
        int x1 = (int)MathF.Ceiling(c.Clip.XMax), y1 = (int)MathF.Ceiling(c.Clip.YMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _clipping = true;
        _clip = c.Clip;
    }

    // ---- rectangles ----

    private void DrawRectangle(in UIDrawCommand c)
    {
        var tint = DrawListRenderer.ToRaylib(c.Color);
        if (c.Sprite == null || !SpriteRegistry.TryGet(c.Sprite, out var sprite) || !TryTexture(sprite, out var tex))
        {
            Raylib.DrawRectangleRec(Rl(c.Rect), tint);
            return;
        }
        var region = sprite.Rect; // atlas pixels, y down
        switch (c.ImageType)
        {
            case UIImageType.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(c, sprite, tex, tint);
                break;
            case UIImageType.Tiled:
                DrawTiled(c, sprite, tex, tint);
                break;
            default:
                var uv = c.Uv.IsEmpty ? new EngineRect(0, 0, 1, 1) : c.Uv;
                var src = new Rectangle(region.X + uv.X * region.Width, region.Y + uv.Y * region.Height, uv.Width * region.Width, uv.Height * region.Height);
                if (c.Rotation == 0f) Raylib.DrawTexturePro(tex, src, Rl(c.Rect), Vector2.Zero, 0f, tint);
                else
                {
                    // about the centre; the screen's y runs down, so a counter-clockwise turn is a negative angle here
                    var half = new Vector2(c.Rect.Width * 0.5f, c.Rect.Height * 0.5f);
                    var dest = new Rectangle(c.Rect.X + half.X, c.Rect.Y + half.Y, c.Rect.Width, c.Rect.Height);
                    Raylib.DrawTexturePro(tex, src, dest, half, -c.Rotation, tint);
                }
                break;
        }
    }

    private static void DrawSliced(in UIDrawCommand c, Sprite sprite, Texture2D tex, RlColor tint)
    {
        var r = c.Rect;
        var src = sprite.Rect;
        var b = sprite.Border; // source pixels: left, bottom, right, top
        var d = c.Border;      // screen pixels: left, top, right, bottom
        // borders shrink evenly when the rectangle is smaller than both together
        float kx = MathF.Min(1f, r.Width / MathF.Max(1e-5f, d.X + d.Z));
        float ky = MathF.Min(1f, r.Height / MathF.Max(1e-5f, d.Y + d.W));
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + d.X * kx, r.XMax - d.Z * kx, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + d.Y * ky, r.YMax - d.W * ky, r.YMax };
        Span<float> us = stackalloc float[] { src.XMin, src.XMin + b.X, src.XMax - b.Z, src.XMax };
        Span<float> vs = stackalloc float[] { src.YMin, src.YMin + b.W, src.YMax - b.Y, src.YMax };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                float w = xs[i + 1] - xs[i], h = ys[j + 1] - ys[j];
                float sw = us[i + 1] - us[i], sh = vs[j + 1] - vs[j];
                if (w <= 0f || h <= 0f || sw <= 0f || sh <= 0f) continue;
                Raylib.DrawTexturePro(tex, new Rectangle(us[i], vs[j], sw, sh), new Rectangle(xs[i], ys[j], w, h), Vector2.Zero, 0f, tint);
            }
    }

    // Tiles are the sprite at one canvas unit per sprite pixel, laid from the bottom left like a tiled world
    // sprite; the last row and column show the bottom and left part of the sprite.
    private static void DrawTiled(in UIDrawCommand c, Sprite sprite, Texture2D tex, RlColor tint)
    {
        var r = c.Rect;
        var src = sprite.Rect;
        float unit = c.Source is UIImage img && img.Rect.Width > 0f ? r.Width / img.Rect.Width : 1f;
        float tw = src.Width * unit, th = src.Height * unit;
        if (tw <= 0.5f || th <= 0.5f) return;
        int nx = Math.Min(256, (int)MathF.Ceiling(r.Width / tw - 1e-4f));
        int ny = Math.Min(256, (int)MathF.Ceiling(r.Height / th - 1e-4f));
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                float x0 = r.XMin + i * tw, y1 = r.YMax - j * th;
                float w = MathF.Min(tw, r.XMax - x0), h = MathF.Min(th, y1 - r.YMin);
                var s = new Rectangle(src.X, src.YMax - src.Height * (h / th), src.Width * (w / tw), src.Height * (h / th));
                Raylib.DrawTexturePro(tex, s, new Rectangle(x0, y1 - h, w, h), Vector2.Zero, 0f, tint);
            }
    }

    private bool TryTexture(Sprite sprite, out Texture2D tex)
    {
        if (_atlas.TryGet(sprite.Texture, out tex)) return true;
        if (_missingTextures.Add(sprite.Texture))
            Log.Warning($"Sprite '{sprite.Name}' lies in texture '{sprite.Texture}', which was never uploaded; the interface draws it plain.");
        return false;
    }

    // ---- text ----

    private void DrawText(in UIDrawCommand c)
    {
        float em = c.FontSize;
        if (em < 0.5f) return;
        var tint = DrawListRenderer.ToRaylib(c.Color);
        var text = c.Text ?? "";
        if (_fonts == null)
        {
            if (text.Length > 0) Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(c.Rect.X, c.Rect.Y), em, em / 10f, tint);
            return;
        }
        var metrics = _fonts.Resolve(c.Font ?? "", c.Bold, false);
        var face = _fonts.Resolve(c.Font ?? "", c.Bold, c.Italic);
        var placement = GlyphPlacement.For(c, metrics);
        float baseline = placement.Baseline;

        Font font = default, fallback = default;
        float scale = 1f, fallbackScale = 1f;
        bool haveFont = false, haveFallback = false;
        float x = c.Rect.X;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            float advance = metrics.Advance(ch) * em * placement.Stretch;
            if (!char.IsWhiteSpace(ch))
            {
                int gi = face.IndexOf(ch);
                if (gi >= 0)
                {
                    if (!haveFont) { font = face.Baked(face.Metrics.BoxHeight * em, out scale); haveFont = true; }
                    DrawGlyph(font, gi, x, baseline - face.Metrics.Ascent * em, scale, tint);
                }
                else if (face != metrics && (gi = metrics.IndexOf(ch)) >= 0)
                {
                    // the italic face lacks it: the upright one draws it
                    if (!haveFallback) { fallback = metrics.Baked(metrics.Metrics.BoxHeight * em, out fallbackScale); haveFallback = true; }
                    DrawGlyph(fallback, gi, x, baseline - metrics.Metrics.Ascent * em, fallbackScale, tint);
                }
                else if (!char.IsLowSurrogate(ch))
                {
                    float inset = em * 0.08f;
                    Raylib.DrawRectangleLinesEx(new Rectangle(x + inset, baseline - em * 0.7f, MathF.Max(1f, advance - 2 * inset), em * 0.7f), MathF.Max(1f, em * 0.05f), tint);
                }
            }
            x += advance;
        }

        if (c.Underline || c.Strike)
        {
            float thick = MathF.Max(1f, MathF.Round(em * 0.06f));
            if (c.Underline) Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, MathF.Round(baseline + em * 0.1f), c.Rect.Width, thick), tint);
            if (c.Strike) Raylib.DrawRectangleRec(new Rectangle(c.Rect.X, MathF.Round(baseline - em * 0.28f), c.Rect.Width, thick), tint);
        }
    }

    /// <summary>One glyph with its top-left box corner at (x, y); at scale 1 it is put on whole pixels, so it stays sharp.</summary>
    private static void DrawGlyph(Font font, int index, float x, float y, float scale, RlColor tint)
    {
        var rec = font.Recs[index];
        if (rec.Width <= 0f || rec.Height <= 0f) return;
        var g = font.Glyphs[index];
        float pad = font.GlyphPadding;
        if (scale == 1f)
        {
            x = MathF.Round(x);
            y = MathF.Round(y);
        }
        var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
        var dst = new Rectangle(x + (g.OffsetX - pad) * scale, y + (g.OffsetY - pad) * scale, src.Width * scale, src.Height * scale);
        Raylib.DrawTexturePro(font.Texture, src, dst, Vector2.Zero, 0f, tint);
    }

    private static Rectangle Rl(EngineRect r) => new(r.X, r.Y, r.Width, r.Height);
}
