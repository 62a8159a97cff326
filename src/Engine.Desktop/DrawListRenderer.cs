/*
 * Turns the current RenderWorld into Raylib calls once per frame, with Draw as the entry point.
 * Draw clears the target, builds one ViewMapping from the main camera, collects the renderers into
 * a reused list and sends each to the sprite, line or particle path. Sprite paths work out a local
 * rectangle and a UvQuad per piece and hand both to Quad, while lines and particles compute pixel
 * positions and emit their vertices themselves. Textures come from the AtlasTextures passed in and
 * looks from the LookShaders created here, so the constructor needs a live graphics context.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Core.Color;
using Transform = Engine.Core.Transform;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// Draws one frame of the render world through the main camera, back to front in the order the model gives:
/// sprites (tint, flips, rotation, scale, pivot, sliced and tiled modes, material looks), lines and particles.
/// Every quad is placed by transforming its local corners through the object's transform, so parents'
/// rotation and scale come along.
/// </summary>
public sealed class DrawListRenderer : IDisposable
{
    /// <summary>
    /// Used for an emitter that names no sprite of its own; if this one is not registered either,
    /// its particles become plain coloured squares.
    /// </summary>
    public const string DefaultParticleSprite = "particle-soft";

    private readonly AtlasTextures _atlas;
    private readonly LookShaders _shaders;
    /// <summary>
    /// Scratch storage filled and emptied within one Draw call, kept as a field so its capacity is
    /// reused between frames.
    /// </summary>
    private readonly List<Renderer> _list = new();
    /// <summary>
    /// Texture names already warned about, so a missing texture logs once instead of every frame.
    /// </summary>
    private readonly HashSet<string> _missingTextures = new(StringComparer.Ordinal);
    /// <summary>
    /// Latches the missing-camera warning; a frame that finds a camera resets it, so losing the
    /// camera later warns again.
    /// </summary>
    private bool _warnedNoCamera;

    internal DrawListRenderer(AtlasTextures atlas)
    {
        _atlas = atlas;
        _shaders = new LookShaders();
        Rlgl.DisableBackfaceCulling(); // flips and negative scales turn quads around
    }

    /// <summary>The looks' shaders, which also compile the screen effects' own.</summary>
    internal LookShaders Shaders => _shaders;

    /// <summary>How many renderers the last frame drew.</summary>
    public int LastDrawCount { get; private set; }

    /// <summary>Clears to the main camera's background and draws its view into the current target.</summary>
    public void Draw(int pixelWidth, int pixelHeight)
    {
        var world = RenderWorld.Current;
        var camera = world?.MainCamera;
        // Without a world the frame is just black and silent, while a world without a camera also
        // warns. Both report zero renderers drawn.
        if (world == null || camera == null)
        {
            Raylib.ClearBackground(RlColor.Black);
            if (!_warnedNoCamera && world != null)
            {
                Log.Warning("Nothing to draw through: no enabled camera is tagged 'MainCamera'.");
                _warnedNoCamera = true;
            }
            LastDrawCount = 0;
            return;
        }
        _warnedNoCamera = false;
        Raylib.ClearBackground(ToRaylib(camera.BackgroundColor));
        var map = ViewMapping.For(camera, pixelWidth, pixelHeight);
        world.CollectDrawList(_list, camera);
        foreach (var r in _list)
        {
            // The catch sits inside the loop, so a renderer that throws is logged and the ones
            // after it still get drawn.
            try
            {
                switch (r)
                {
                    case SpriteRenderer s: DrawSprite(s, map); break;
                    case LineRenderer l: DrawLine(l, map); break;
                    case ParticleEmitter p: DrawParticles(p, map); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, r);
            }
        }
        // Counts what was collected, including renderers whose draw method returned early or
        // threw. The list is cleared afterwards so it holds no renderer references between frames.
        LastDrawCount = _list.Count;
        _list.Clear();
    }

    // ---- sprites ----

    private void DrawSprite(SpriteRenderer r, ViewMapping map)
    {
        // Relies on the draw list holding only sprite renderers that have a sprite; a null would
        // throw in TryTexture and be logged by Draw.
        var sprite = r.Sprite!;
        // Resolved before any shader mode begins, so this early return leaves none open.
        if (!TryTexture(sprite, out var tex)) return;
        var tint = Tint(r.Color, r);
        var look = r.SharedMaterial.Shader;
        // Stays null when the look needs no shader, when its shader is unavailable or when a blend
        // has no second texture. The sprite is then drawn plain, and EndShaderMode at the bottom
        // is skipped to match.
        Shader? shader = null;
        var local = r.LocalBounds;

        if (look == ShaderLooks.SpriteHighlight && _shaders.Highlight is { } hs)
        {
            shader = hs;
            Raylib.BeginShaderMode(hs);
            // Uniforms are set after BeginShaderMode and before the quads; a property that is not
            // set counts as 0.
            float amount = r.TryGetEffectiveProperty(ShaderLooks.Highlight, out var p) ? p.AsFloat : 0f;
            Raylib.SetShaderValue(hs, _shaders.HighlightAmount, amount, ShaderUniformDataType.Float);
        }
        else if (look == ShaderLooks.SpriteTextureLerp && _shaders.TextureLerp is { } ls && SecondTexture(r, out var second, out var secondUv))
        {
            shader = ls;
            Raylib.BeginShaderMode(ls);
            float amount = r.TryGetEffectiveProperty(ShaderLooks.TextureLerp, out var p) ? p.AsFloat : 0f;
            // Both regions are passed as unflipped u0, v0, u1, v1, because the two sprites may lie
            // at different places in textures of different sizes. Flips affect only the quad's own
            // coordinates.
            var mainUv = UvRect(sprite, tex);
            Raylib.SetShaderValue(ls, _shaders.LerpAmount, amount, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(ls, _shaders.LerpMainRegion, new Vector4(mainUv.U0, mainUv.V0, mainUv.U1, mainUv.V1), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(ls, _shaders.LerpSecondRegion, new Vector4(secondUv.U0, secondUv.V0, secondUv.U1, secondUv.V1), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValueTexture(ls, _shaders.LerpSecondTexture, second);
        }
        else if (look == ShaderLooks.SpriteSilhouette && _shaders.Silhouette is { } ss)
        {
            shader = ss;
            Raylib.BeginShaderMode(ss);
        }
        else if (look == ShaderLooks.OutlineGlow && _shaders.OutlineGlow is { } gs && r.DrawMode == SpriteDrawMode.Simple)
        {
            // Returns at once because DrawGlowingSprite begins and ends its own shader mode and
            // draws its own enlarged quad. Sliced and tiled sprites with this look fail the
            // condition above and are drawn plain.
            DrawGlowingSprite(r, sprite, tex, tint, gs, map);
            return;
        }

        var uv = UvRect(sprite, tex);
        switch (r.DrawMode)
        {
            // A sliced sprite without borders has nothing to keep unstretched, so it falls through
            // to the single stretched quad.
            case SpriteDrawMode.Sliced when sprite.Border != Vector4.Zero:
                DrawSliced(r, sprite, tex, tint, local, map);
                break;
            case SpriteDrawMode.Tiled:
                DrawTiled(r, sprite, tex, tint, local, map);
                break;
            default:
                Quad(r.Transform, tex, local, Flip(uv, r.FlipX, r.FlipY), tint, map);
                break;
        }
        if (shader != null) Raylib.EndShaderMode();
    }

    /// <summary>The texture and region of the sprite a blending look names; false (drawn plain) without one.</summary>
    private bool SecondTexture(SpriteRenderer r, out Texture2D tex, out UvQuad uv)
    {
        tex = default;
        uv = default;
        if (!r.TryGetEffectiveProperty(ShaderLooks.SecondaryMainTex, out var p) || string.IsNullOrEmpty(p.Texture)) return false;
        // A second sprite whose texture is missing gets the usual one-time warning, and the caller
        // then draws the main sprite without blending.
        if (!SpriteRegistry.TryGet(p.Texture, out var second) || !TryTexture(second, out tex)) return false;
        uv = UvRect(second, tex);
        return true;
    }

    /// <summary>
    /// Enlarges the quad and its texture region together, leaving a margin around the sprite for
    /// the glow. The region before growth goes to the shader as GlowRegion, since the grown one can
    /// reach into neighbouring atlas sprites.
    /// </summary>
    private void DrawGlowingSprite(SpriteRenderer r, Sprite sprite, Texture2D tex, RlColor tint, Shader shader, ViewMapping map)
    {
        float width = r.TryGetEffectiveProperty(ShaderLooks.GlowWidth, out var w) ? MathF.Max(0f, w.AsFloat) : 0.05f;
        var glow = r.TryGetEffectiveProperty(ShaderLooks.GlowColor, out var c) ? c.AsColor : EngineColor.White;
        var uv = UvRect(sprite, tex);
        // the glow width in texture space, from world units through the sprite's pixels per unit
        var scale = r.DrawnSize / sprite.Size;
        // World width becomes sprite pixels, is divided by the drawn scale, then by the texture
        // size. For example, width 0.05 at 100 pixels per unit and scale 1 is 5 pixels, or 0.005
        // of a 1000-pixel texture. The floor on scale avoids dividing by zero.
        float du = width * sprite.PixelsPerUnit / MathF.Max(1e-4f, scale.X) / tex.Width;
        float dv = width * sprite.PixelsPerUnit / MathF.Max(1e-4f, scale.Y) / tex.Height;
        var local = r.LocalBounds.Expand(width);
        var grown = new UvQuad(uv.U0 - du, uv.V0 - dv, uv.U1 + du, uv.V1 + dv);

        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, _shaders.GlowRegion, new Vector4(uv.U0, uv.V0, uv.U1, uv.V1), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, _shaders.GlowRadius, new Vector2(du, dv), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _shaders.GlowColor, Clamp(glow), ShaderUniformDataType.Vec4);
        Quad(r.Transform, tex, local, Flip(grown, r.FlipX, r.FlipY), tint, map);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// Splits the quad into a 3 by 3 grid: corners keep their size, edges stretch along one axis
    /// and the centre along both.
    /// </summary>
    private static void DrawSliced(SpriteRenderer r, Sprite sprite, Texture2D tex, RlColor tint, Rect local, ViewMapping map)
    {
        // borders in local units, shrunk evenly when the drawn size is smaller than both borders together
        var b = sprite.Border / sprite.PixelsPerUnit; // left, bottom, right, top
        // With side borders of 1 unit each and a width of 1, kx is 0.5, so each border takes half
        // a unit and the middle column collapses to nothing. The texture cuts are not shrunk, so
        // the whole border image is squeezed in.
        float kx = MathF.Min(1f, local.Width / MathF.Max(1e-5f, b.X + b.Z));
        float ky = MathF.Min(1f, local.Height / MathF.Max(1e-5f, b.Y + b.W));
        float[] xs = { local.XMin, local.XMin + b.X * kx, local.XMax - b.Z * kx, local.XMax };
        float[] ys = { local.YMin, local.YMin + b.Y * ky, local.YMax - b.W * ky, local.YMax };
        var uv = UvRect(sprite, tex);
        float[] us = { uv.U0, uv.U0 + sprite.Border.X / tex.Width, uv.U1 - sprite.Border.Z / tex.Width, uv.U1 };
        // v grows downwards: the bottom row of the sprite is at V1
        float[] vs = { uv.V1, uv.V1 - sprite.Border.Y / tex.Height, uv.V0 + sprite.Border.W / tex.Height, uv.V0 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = Rect.FromMinMax(new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]));
                if (cell.IsEmpty) continue;
                // Rows run upwards while v runs downwards, so the cell's top edge takes vs[j + 1]
                // and its bottom edge vs[j].
                var cuv = new UvQuad(us[i], vs[j + 1], us[i + 1], vs[j]);
                Quad(r.Transform, tex, Mirror(cell, local, r.FlipX, r.FlipY), Flip(cuv, r.FlipX, r.FlipY), tint, map);
            }
    }

    /// <summary>
    /// Repeats the sprite at its own size from the bottom-left of the rectangle, cutting the last
    /// column and row to fit.
    /// </summary>
    private static void DrawTiled(SpriteRenderer r, Sprite sprite, Texture2D tex, RlColor tint, Rect local, ViewMapping map)
    {
        var tile = sprite.Size;
        if (tile.X <= 0 || tile.Y <= 0) return;
        var uv = UvRect(sprite, tex);
        // The small subtraction keeps rounding error from adding a sliver: 3.00005 tiles gives 3,
        // while 2.5 gives 3 with the last one half wide. The cap of 256 per axis bounds the work,
        // and area beyond it stays empty.
        int nx = Math.Min(256, (int)MathF.Ceiling(local.Width / tile.X - 1e-4f));
        int ny = Math.Min(256, (int)MathF.Ceiling(local.Height / tile.Y - 1e-4f));
        for (int j = 0; j < ny; j++)
            for (int i = 0; i < nx; i++)
            {
                float x0 = local.XMin + i * tile.X, y0 = local.YMin + j * tile.Y;
                float w = MathF.Min(tile.X, local.XMax - x0), h = MathF.Min(tile.Y, local.YMax - y0);
                // a partial tile shows the left / bottom part of the sprite
                var cuv = new UvQuad(uv.U0, uv.V1 - (uv.V1 - uv.V0) * (h / tile.Y), uv.U0 + (uv.U1 - uv.U0) * (w / tile.X), uv.V1);
                var cell = new Rect(x0, y0, w, h);
                Quad(r.Transform, tex, Mirror(cell, local, r.FlipX, r.FlipY), Flip(cuv, r.FlipX, r.FlipY), tint, map);
            }
    }

    // Sub-rectangles are laid out unflipped; a flip mirrors them inside the whole quad.
    private static Rect Mirror(Rect cell, Rect whole, bool flipX, bool flipY)
    {
        // Reflects the cell about the centre of the whole: in a whole from 0 to 10, a cell from 0
        // to 2 moves to 8 to 10. Callers also flip the cell's uv, as moving it alone would leave
        // its image unmirrored.
        float x = flipX ? whole.XMin + whole.XMax - cell.XMax : cell.XMin;
        float y = flipY ? whole.YMin + whole.YMax - cell.YMax : cell.YMin;
        return new Rect(x, y, cell.Width, cell.Height);
    }

    // ---- lines ----

    private static void DrawLine(LineRenderer line, ViewMapping map)
    {
        int n = line.PositionCount;
        if (n < 2) return;
        var matColor = MaterialColor(line);
        // A loop has one extra segment, from the last point back to the first, which the modulo on
        // the index provides.
        int segments = line.Loop ? n : n - 1;
        float total = 0f;
        for (int i = 0; i < segments; i++) total += Vector3.Distance(line.GetWorldPosition(i), line.GetWorldPosition((i + 1) % n));
        float along = 0f;
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < segments; i++)
        {
            var a3 = line.GetWorldPosition(i);
            var b3 = line.GetWorldPosition((i + 1) % n);
            float len = Vector3.Distance(a3, b3);
            // Width and colour are sampled by distance along the line, not by point index:
            // segments of length 1 and 3 cover 0 to 0.25 and 0.25 to 1.
            float t0 = total > 0 ? along / total : 0f, t1 = total > 0 ? (along + len) / total : 1f;
            along += len;
            var a = map.ToPixels(a3);
            var b = map.ToPixels(b3);
            var dir = b - a;
            // Normalizing a near-zero direction would give NaN corners. The distance was already
            // added above, so later segments keep their place along the line.
            if (dir.LengthSquared() < 1e-8f) continue;
            var normal = Vector2.Normalize(new Vector2(-dir.Y, dir.X));
            float wa = MathF.Abs(line.WidthAt(t0)) * map.PixelsPerUnit * 0.5f;
            float wb = MathF.Abs(line.WidthAt(t1)) * map.PixelsPerUnit * 0.5f;
            var ca = ToRaylib(line.ColorAt(t0) * matColor);
            var cb = ToRaylib(line.ColorAt(t1) * matColor);
            // Flushes the batch first if four more vertices would not fit, so it must come before
            // Begin.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(white); // the round joins below draw without a texture
            Rlgl.Begin(DrawMode.Quads);
            Vertex(a + normal * wa, ca);
            Vertex(a - normal * wa, ca);
            Vertex(b - normal * wb, cb);
            Vertex(b + normal * wb, cb);
            Rlgl.End();
            Rlgl.SetTexture(0);
            // The end of a segment is a join unless it is the last end of an open line, which is a
            // cap. Any positive vertex count gives a full circle of the line's width there; the
            // number itself is not used.
            bool corner = i < segments - 1 || line.Loop;
            if ((corner && line.CornerVertices > 0) || (!corner && line.CapVertices > 0))
                Raylib.DrawCircleV(b, wb, cb);
            if (i == 0 && !line.Loop && line.CapVertices > 0) Raylib.DrawCircleV(a, wa, ca);
        }
    }

    private static void Vertex(Vector2 p, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- particles ----

    private void DrawParticles(ParticleEmitter e, ViewMapping map)
    {
        var sprite = e.Sprite;
        if (sprite == null) SpriteRegistry.TryGet(DefaultParticleSprite, out sprite);
        Texture2D tex = default;
        // A sprite whose texture is missing is not skipped here as in DrawSprite; its particles
        // fall back to Raylib's default white texture.
        bool textured = sprite != null && TryTexture(sprite, out tex);
        var uv = textured ? UvRect(sprite!, tex) : new UvQuad(0, 0, 1, 1);
        uint texId = textured ? tex.Id : Rlgl.GetTextureIdDefault();
        var matColor = MaterialColor(e);
        Rlgl.SetTexture(texId);
        foreach (ref readonly var p in e.Particles)
        {
            var centre = map.ToPixels(p.Position);
            float half = MathF.Abs(p.Size) * map.PixelsPerUnit * 0.5f;
            // Particles less than half a pixel across are skipped.
            if (half < 0.25f) continue;
            var c = ToRaylib(p.Color * matColor);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Corner(centre + new Vector2(-half, -half), uv.U0, uv.V0, c);
            Corner(centre + new Vector2(-half, half), uv.U0, uv.V1, c);
            Corner(centre + new Vector2(half, half), uv.U1, uv.V1, c);
            Corner(centre + new Vector2(half, -half), uv.U1, uv.V0, c);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    // ---- quads ----

    /// <summary>A local rectangle through the transform onto the screen, textured by <paramref name="uv"/> (u0/v0 at the top-left).</summary>
    private static void Quad(Transform t, Texture2D tex, Rect local, UvQuad uv, RlColor tint, ViewMapping map)
    {
        // Each corner is transformed separately, so rotation and uneven parent scale shape the
        // quad correctly. The local top goes with v0, because v grows downwards in the texture.
        var tl = map.ToPixels(t.TransformPoint(new Vector3(local.XMin, local.YMax, 0)));
        var bl = map.ToPixels(t.TransformPoint(new Vector3(local.XMin, local.YMin, 0)));
        var br = map.ToPixels(t.TransformPoint(new Vector3(local.XMax, local.YMin, 0)));
        var tr = map.ToPixels(t.TransformPoint(new Vector3(local.XMax, local.YMax, 0)));
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Corner(tl, uv.U0, uv.V0, tint);
        Corner(bl, uv.U0, uv.V1, tint);
        Corner(br, uv.U1, uv.V1, tint);
        Corner(tr, uv.U1, uv.V0, tint);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(Vector2 p, float u, float v, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private readonly record struct UvQuad(float U0, float V0, float U1, float V1);

    /// <summary>
    /// Turns the sprite's pixel rectangle into texture fractions, with YMin as the top edge: x from
    /// 32 to 64 in a 256-pixel-wide texture gives u from 0.125 to 0.25.
    /// </summary>
    private static UvQuad UvRect(Sprite s, Texture2D tex)
    {
        float w = tex.Width, h = tex.Height;
        return new UvQuad(s.Rect.XMin / w, s.Rect.YMin / h, s.Rect.XMax / w, s.Rect.YMax / h);
    }

    /// <summary>
    /// Swaps the ends of an axis, so a flipped UvQuad has U0 above U1 or V0 above V1; the positions
    /// stay where they are.
    /// </summary>
    private static UvQuad Flip(UvQuad uv, bool x, bool y) =>
        new(x ? uv.U1 : uv.U0, y ? uv.V1 : uv.V0, x ? uv.U0 : uv.U1, y ? uv.V0 : uv.V1);

    private bool TryTexture(Sprite sprite, out Texture2D tex)
    {
        if (_atlas.TryGet(sprite.Texture, out tex)) return true;
        if (_missingTextures.Add(sprite.Texture))
            Log.Warning($"Sprite '{sprite.Name}' lies in texture '{sprite.Texture}', which was never uploaded; it is not drawn.");
        return false;
    }

    // ---- colours ----

    private static EngineColor MaterialColor(Renderer r) =>
        r.TryGetEffectiveProperty(ShaderLooks.ColorProperty, out var p) ? p.AsColor : EngineColor.White;

    private static RlColor Tint(EngineColor c, Renderer r) => ToRaylib(c * MaterialColor(r));

    /// <summary>HDR and negative channels are clamped here, at the last moment.</summary>
    public static RlColor ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static Vector4 Clamp(EngineColor c) => new(Math.Clamp(c.R, 0f, 1f), Math.Clamp(c.G, 0f, 1f), Math.Clamp(c.B, 0f, 1f), Math.Clamp(c.A, 0f, 1f));

    /// <summary>
    /// NaN is caught first because Math.Clamp passes it through and casting it to a byte has no
    /// defined result. Otherwise 2.5 gives 255 and -0.3 gives 0.
    /// </summary>
    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    /// <summary>
    /// Releases only the shaders created here; the atlas textures belong to whoever passed them in.
    /// </summary>
    public void Dispose() => _shaders.Dispose();
}
