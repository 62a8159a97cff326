/*
 * Turns the parts of a sprite definition into the final pixel bytes. Rasterize hands the visible
 * parts, in list order, to PaintPart, which blends them into one shared buffer of premultiplied
 * colours, so a later part covers an earlier one. For each pixel PaintPart asks Distance how far
 * the shape's edge is, lets Decorate change the fill, adds the outline and scales by Coverage.
 * Rasterize then converts to straight alpha, and BleedColour runs last because it works on
 * finished bytes. Random-looking detail comes from Hash alone, so equal definitions give equal
 * bytes.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Paints a sprite definition into straight-alpha RGBA bytes, row 0 at the top (as images and textures store
/// them). Each shape is a signed distance field sampled at pixel centres, so edges are anti-aliased by the
/// pixel's coverage of the edge.
/// </summary>
public static class SpriteDefinitionRasterizer
{
    public static byte[] Rasterize(SpriteDefinition def)
    {
        int w = def.Width, h = def.Height;
        // premultiplied while compositing: "over" is then a plain sum
        var acc = new Vector4[w * h];
        foreach (var part in def.Parts)
            if (part.Visible && part.Opacity > 0f) PaintPart(part, acc, w, h);

        var bytes = new byte[w * h * 4];
        for (int i = 0; i < acc.Length; i++)
        {
            var c = acc[i];
            float a = Math.Clamp(c.W, 0f, 1f);
            // Pixels no part touched stay four zero bytes, the state BleedColour looks for.
            if (a <= 0f) continue;
            // Dividing by alpha undoes the premultiplication: half-covered red (0.5, 0, 0, 0.5)
            // becomes 255, 0, 0, 128.
            bytes[i * 4 + 0] = ToByte(c.X / a);
            bytes[i * 4 + 1] = ToByte(c.Y / a);
            bytes[i * 4 + 2] = ToByte(c.Z / a);
            bytes[i * 4 + 3] = ToByte(a);
        }
        BleedColour(bytes, w, h);
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void PaintPart(SpriteDefinitionPart part, Vector4[] acc, int w, int h)
    {
        var half = part.Size * 0.5f;
        float rad = part.Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // only the pixels the rotated part can reach
        float reach = half.Length() + 1f;
        // Clipped to the canvas; a part wholly outside gets an empty range and paints nothing. A
        // 20 x 20 part centred at x = 32 reaches 15.14 pixels, so columns 16 to 48 are visited.
        int x0 = Math.Max(0, (int)MathF.Floor(part.Center.X - reach)), x1 = Math.Min(w - 1, (int)MathF.Ceiling(part.Center.X + reach));
        int y0 = Math.Max(0, (int)MathF.Floor(part.Center.Y - reach)), y1 = Math.Min(h - 1, (int)MathF.Ceiling(part.Center.Y + reach));
        // Zero without an outline colour, so the outline branch below can rely on part.Outline
        // having a value.
        float outline = part.Outline.HasValue ? part.OutlineWidth : 0f;

        for (int py = y0; py <= y1; py++)
        {
            for (int px = x0; px <= x1; px++)
            {
                // pixel centre in canvas space (y up), then in the part's own frame
                var d = new Vector2(px + 0.5f, py + 0.5f) - part.Center;
                // Turns the point by the opposite of the part's rotation, so Distance and Decorate
                // can treat the shape as upright. At 90 degrees, a point 5 above the centre
                // becomes (5, 0).
                var p = new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
                float dist = Distance(part, p, half);
                float cover = Coverage(dist);
                if (cover <= 0f) continue;

                // Without a fill the inside is transparent and decorations are skipped, having no
                // alpha to be painted on.
                var inner = part.Fill is { } f ? Premul(f) : Vector4.Zero;
                if (part.Fill.HasValue)
                    foreach (var dec in part.Decorations) inner = Decorate(inner, dec, p, half, dist);
                var col = inner;
                if (outline > 0f)
                {
                    // Coverage of the shape shrunk by the outline width. With width 2, a pixel at
                    // distance -1 is all outline, at -2 an even mix and at -3 all fill.
                    float innerCover = Coverage(dist + outline);
                    col = Premul(part.Outline!.Value) * (1f - innerCover) + inner * innerCover;
                }
                // The colour is premultiplied, so one factor fades colour and alpha together.
                col *= cover * part.Opacity;
                // Flips y, since canvas y runs up while row 0 is the top: with h = 64, py = 0
                // lands in row 63.
                int idx = (h - 1 - py) * w + px;
                acc[idx] = col + acc[idx] * (1f - col.W);
            }
        }
    }

    /// <summary>
    /// A ramp one pixel wide across the edge: distance -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0.
    /// </summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Vector4 Premul(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    private static Vector4 Over(Vector4 below, Color paint, float amount)
    {
        var top = Premul(paint) * Math.Clamp(amount, 0f, 1f);
        // decorations stay inside the fill's own alpha
        var result = top + below * (1f - top.W);
        // Scales the result back to the alpha below. Opaque paint over a fill of alpha 0.5 first
        // reaches alpha 1, then is halved: the colour is all paint, the alpha still 0.5.
        if (result.W > below.W && below.W < 1f) result *= below.W / Math.Max(result.W, 1e-6f);
        return result;
    }

    private static Vector4 Decorate(Vector4 below, SpriteDefinitionDecoration dec, Vector2 p, Vector2 half, float dist)
    {
        var q = p + half; // from the part's bottom-left
        switch (dec.Kind)
        {
            case SpriteDefinitionDecorationKind.InnerBorder:
            {
                // Negative between Inset and Inset + Width inside the edge. With inset 3 and width
                // 2 the band spans distances -3 to -5, centred on -4.
                float band = MathF.Abs(dist + dec.Inset + dec.Width * 0.5f) - dec.Width * 0.5f;
                return Over(below, dec.Color, Coverage(band) * dec.Opacity);
            }
            case SpriteDefinitionDecorationKind.Stripes:
            {
                float a = dec.Angle * MathF.PI / 180f;
                // distance across the stripes: along the normal of the stripe direction
                float u = -q.X * MathF.Sin(a) + q.Y * MathF.Cos(a);
                // A remainder that also wraps negative u, giving the place within one spacing.
                // With spacing 8 and width 2, u = -1 gives m = 7, which is 1 from the nearest
                // stripe centre and so exactly on the stripe's edge.
                float m = u - MathF.Floor(u / dec.Spacing) * dec.Spacing;
                float across = MathF.Min(m, dec.Spacing - m) - dec.Width * 0.5f;
                return Over(below, dec.Color, Coverage(across) * dec.Opacity);
            }
            case SpriteDefinitionDecorationKind.Dots:
            {
                float best = float.MaxValue;
                int cx = (int)MathF.Floor(q.X / dec.Spacing), cy = (int)MathF.Floor(q.Y / dec.Spacing);
                // Neighbouring cells count too, as a jittered or large dot can reach over its
                // cell's border.
                for (int j = cy - 1; j <= cy + 1; j++)
                    for (int i = cx - 1; i <= cx + 1; i++)
                    {
                        var centre = new Vector2((i + 0.5f) * dec.Spacing, (j + 0.5f) * dec.Spacing);
                        // The shift is at most 0.35 of the spacing per axis. It depends on the
                        // dot's cell and not on the pixel, so all pixels near a dot agree on where
                        // it is.
                        if (dec.Jitter > 0f)
                            centre += new Vector2(Hash(i, j, dec.Seed) - 0.5f, Hash(i, j, dec.Seed + 7919) - 0.5f) * (dec.Spacing * 0.7f * dec.Jitter);
                        best = MathF.Min(best, Vector2.Distance(q, centre) - dec.Radius);
                    }
                return Over(below, dec.Color, Coverage(best) * dec.Opacity);
            }
            case SpriteDefinitionDecorationKind.Gradient:
            {
                float a = dec.Angle * MathF.PI / 180f;
                var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                // Half the part's extent along the gradient direction, so t runs from 0 at one
                // side to 1 at the other. For 90 degrees and height 64, p.Y of -32, 0 and 32 gives
                // about 0, 0.5 and 1.
                float extent = MathF.Abs(dir.X) * half.X + MathF.Abs(dir.Y) * half.Y;
                float t = extent <= 0f ? 0f : (Vector2.Dot(p, dir) / extent + 1f) * 0.5f;
                return Over(below, dec.Color, t * dec.Opacity);
            }
            case SpriteDefinitionDecorationKind.Noise:
            {
                int cx = (int)MathF.Floor(q.X / dec.Cell), cy = (int)MathF.Floor(q.Y / dec.Cell);
                // Hash stays below 1, so Amount 1 paints every cell and Amount 0 none.
                if (Hash(cx, cy, dec.Seed) >= dec.Amount) return below;
                float strength = 0.35f + 0.65f * Hash(cx, cy, dec.Seed + 104729);
                return Over(below, dec.Color, strength * dec.Opacity);
            }
            default:
                return below;
        }
    }

    /// <summary>Signed distance in pixels from the shape's edge: negative inside.</summary>
    private static float Distance(SpriteDefinitionPart part, Vector2 p, Vector2 half)
    {
        float minHalf = MathF.Min(half.X, half.Y);
        switch (part.Shape)
        {
            case SpriteDefinitionShape.Rect:
                return Box(p, half);
            case SpriteDefinitionShape.RoundedRect:
            {
                // Shrinking the box by r and then growing the distance by r rounds the corners.
                // The limit keeps the inner box from turning negative: 40 x 20 with radius 15 uses
                // 10, which makes a pill.
                float r = MathF.Min(part.Radius, minHalf);
                return Box(p, half - new Vector2(r)) - r;
            }
            case SpriteDefinitionShape.Circle:
                return Ellipse(p, half);
            case SpriteDefinitionShape.Ring:
            {
                float t = part.Thickness > 0f ? MathF.Min(part.Thickness, minHalf) : minHalf * 0.35f;
                // Folds the distance around the middle of the band, which lies wholly inside the
                // ellipse's edge, so the ring keeps the part's size.
                return MathF.Abs(Ellipse(p, half) + t * 0.5f) - t * 0.5f;
            }
            case SpriteDefinitionShape.Diamond:
                return Polygon(p, stackalloc Vector2[] { new(0, half.Y), new(half.X, 0), new(0, -half.Y), new(-half.X, 0) });
            case SpriteDefinitionShape.Triangle:
                return Polygon(p, stackalloc Vector2[] { new(-half.X, -half.Y), new(half.X, -half.Y), new(0, half.Y) });
            case SpriteDefinitionShape.Cross:
            {
                float t = (part.Thickness > 0f ? part.Thickness : minHalf * 0.7f) * 0.5f;
                float r = MathF.Min(part.Radius, t);
                var shrink = new Vector2(r);
                float a = Box(p, new Vector2(half.X, MathF.Min(t, half.Y)) - shrink) - r;
                float b = Box(p, new Vector2(MathF.Min(t, half.X), half.Y) - shrink) - r;
                // The smaller of two distances joins the two arms into one shape.
                return MathF.Min(a, b);
            }
            case SpriteDefinitionShape.Arrow:
            {
                float t = (part.Thickness > 0f ? MathF.Min(part.Thickness, half.Y * 2f) : half.Y * 0.9f) * 0.5f;
                // The arrow points along +x. For 40 x 20 the head is min(22, 20) = 20 long, so the
                // neck sits at x = 0.
                float head = MathF.Min(half.X * 2f * 0.55f, half.Y * 2f);
                float neck = half.X - head;
                return Polygon(p, stackalloc Vector2[]
                {
                    new(-half.X, -t), new(neck, -t), new(neck, -half.Y), new(half.X, 0),
                    new(neck, half.Y), new(neck, t), new(-half.X, t),
                });
            }
            default:
                return Box(p, half);
        }
    }

    private static float Box(Vector2 p, Vector2 half)
    {
        var d = Vector2.Abs(p) - half;
        // Outside, the length of the overshoot; inside, minus the gap to the nearest side. With
        // half (10, 5), point (13, 9) gives 5 and the centre gives -5.
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    // a close estimate: exact for circles, good enough at the edge of mild ellipses
    private static float Ellipse(Vector2 p, Vector2 half)
    {
        // An empty ellipse would divide by zero; the huge distance gives it no coverage.
        if (half.X <= 0f || half.Y <= 0f) return float.MaxValue;
        float k = (p / half).Length();
        return (k - 1f) * MathF.Min(half.X, half.Y);
    }

    private static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        // Flipped for each edge crossed by a ray towards +x; an odd count means inside. Horizontal
        // edges fail the y comparison, so they never reach the division.
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, b.LengthSquared());
            // crossing test for the sign
            if ((v[i].Y > p.Y) != (v[j].Y > p.Y) && p.X < (v[j].X - v[i].X) * (p.Y - v[i].Y) / (v[j].Y - v[i].Y) + v[i].X)
                inside = !inside;
        }
        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            // Keeps 24 bits, which a float holds exactly, so the result is at least 0 and below 1.
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    // Fully transparent pixels take their neighbours' colour, so filtering at an edge blends towards the
    // sprite's own colour instead of black.
    private static void BleedColour(byte[] px, int w, int h)
    {
        // Each pass spreads colour by one pixel, so two passes make a rim two pixels wide.
        for (int pass = 0; pass < 2; pass++)
        {
            // Reading from a copy keeps pixels filled in this pass from feeding their neighbours
            // in the same pass.
            var src = (byte[])px.Clone();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (src[i + 3] != 0 || (src[i] | src[i + 1] | src[i + 2]) != 0) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            // A negative index becomes a huge uint, so one comparison covers both
                            // bounds.
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            int j = (ny * w + nx) * 4;
                            if (src[j + 3] == 0 && (src[j] | src[j + 1] | src[j + 2]) == 0) continue;
                            r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                        }
                    if (n == 0) continue;
                    // Only colour is written; alpha stays 0, so the pixel remains invisible.
                    px[i] = (byte)(r / n); px[i + 1] = (byte)(g / n); px[i + 2] = (byte)(b / n);
                }
        }
    }
}
