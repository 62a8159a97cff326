/*
 * Applies the full-screen effects to a finished world picture, once per frame, through Apply. The
 * order is fixed: early camera passes, light, middle camera passes, bloom, then the last camera
 * passes, each working on the result of the one before. Bloom and the camera passes set their
 * uniforms and go through a shared step that draws into the scratch target and swaps it with the
 * caller's, while light blends straight onto the current picture without a swap. Construction and
 * disposal need a live Raylib graphics context, since both handle GPU resources.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// What is drawn over the world's picture before the interface: the light pass (the global light and the 2D
/// point lights), the camera's full-screen passes, and bloom. Each full-screen pass draws the picture into a
/// second target through its shader and the two targets swap, so nothing is allocated once the targets are made.
/// A shader that does not compile leaves its effect out, logged once.
/// </summary>
internal sealed class ScreenEffects : IDisposable
{
    /// <summary>
    /// These are OpenGL's own enum values, because Rlgl passes blend factors to the driver as plain
    /// integers.
    /// </summary>
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int GlZero = 0, GlSrcColor = 0x0300;

    // A point light's quad: full light inside the inner radius (its fraction of the outer one rides in the
    // vertex alpha, so lights batch without a uniform each), none beyond the outer one.
    internal const string PointLightSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() {
            float r = length(fragTexCoord * 2.0 - 1.0);
            float inner = min(fragColor.a, 0.999);
            float f = 1.0 - smoothstep(inner, 1.0, r);
            finalColor = vec4(fragColor.rgb * f, 1.0);
        }
        """;

    // What shines brighter than the threshold (by its brightest channel) spreads over three rings of taps and
    // is added back, scaled by the intensity.
    internal const string BloomSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        uniform float intensity;
        out vec4 finalColor;
        vec3 bright(vec2 uv) {
            vec3 c = texture(texture0, uv).rgb;
            float b = max(c.r, max(c.g, c.b));
            return c * (max(b - threshold, 0.0) / max(b, 1e-4));
        }
        void main() {
            vec3 base = texture(texture0, fragTexCoord).rgb;
            vec3 sum = bright(fragTexCoord) * 0.25;
            float weights = 0.25;
            for (int ring = 1; ring <= 3; ring++) {
                float w = 0.25 / float(ring);
                for (int i = 0; i < 8; i++) {
                    float a = float(i) * 0.78539816 + float(ring) * 0.3926991;
                    sum += bright(fragTexCoord + vec2(cos(a), sin(a)) * float(ring) * 5.0 * texel) * w;
                    weights += w;
                }
            }
            finalColor = vec4(base + intensity * sum / weights, 1.0);
        }
        """;

    /// <summary>
    /// Multiplies the colour channels by the tint and writes alpha 1, so the tint's own alpha has
    /// no effect. A tint of (1, 0.5, 0.5) turns a pixel of (0.8, 0.8, 0.8) into (0.8, 0.4, 0.4).
    /// </summary>
    internal const string TintSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 tint;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, fragTexCoord).rgb * tint.rgb, 1.0); }
        """;

    // Luminance differences towards three neighbours (a triangle); where they pass the threshold the picture
    // darkens into an outline.
    internal const string EdgesSource = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float threshold;
        uniform float exponent;
        uniform float bgFade;
        uniform vec4 bgColor;
        out vec4 finalColor;
        float lum(vec2 uv) { return dot(texture(texture0, uv).rgb, vec3(0.22, 0.707, 0.071)); }
        void main() {
            vec2 uv = fragTexCoord;
            vec3 c = texture(texture0, uv).rgb;
            float l = dot(c, vec3(0.22, 0.707, 0.071));
            float diff = abs(l - lum(uv + vec2(texel.x, texel.y))) + abs(l - lum(uv + vec2(-texel.x, texel.y)))
                + abs(l - lum(uv + vec2(0.0, -texel.y)));
            float edge = clamp((diff - threshold) / max(threshold, 1e-3), 0.0, 1.0);
            edge = pow(edge, max(exponent, 1e-3));
            vec3 bg = mix(c, bgColor.rgb, clamp(bgFade, 0.0, 1.0));
            finalColor = vec4(bg * (1.0 - edge), 1.0);
        }
        """;

    /// <summary>
    /// Null marks a shader that did not compile; each use tests for that before drawing.
    /// </summary>
    private readonly Shader? _pointLight, _bloom, _tint, _edges;
    /// <summary>
    /// Uniform locations are looked up once in the constructor. They stay 0 when their shader is
    /// null, so read them only behind that shader's null check.
    /// </summary>
    private readonly int _bloomTexel, _bloomThreshold, _bloomIntensity, _tintColor;
    private readonly int _edgesTexel, _edgesThreshold, _edgesExponent, _edgesBgFade, _edgesBgColor;
    /// <summary>
    /// Look names already warned about, so a pass that cannot be drawn does not log on each frame.
    /// </summary>
    private readonly HashSet<string> _unknownLooks = new(StringComparer.Ordinal);
    /// <summary>
    /// An Id of 0 means not made yet. The scratch target trades places with the caller's target on
    /// each swap, so this field may hold a texture the caller created, and the caller one created
    /// here.
    /// </summary>
    private RenderTexture2D _scratch, _lightMap;

    public ScreenEffects(LookShaders compiler)
    {
        _pointLight = compiler.Compile("point-light", PointLightSource);
        _bloom = compiler.Compile("bloom", BloomSource);
        _tint = compiler.Compile(ShaderLooks.ScreenTint, TintSource);
        _edges = compiler.Compile(ShaderLooks.ScreenEdges, EdgesSource);
        if (_bloom is { } b)
        {
            _bloomTexel = Raylib.GetShaderLocation(b, "texel");
            _bloomThreshold = Raylib.GetShaderLocation(b, "threshold");
            _bloomIntensity = Raylib.GetShaderLocation(b, "intensity");
        }
        if (_tint is { } t) _tintColor = Raylib.GetShaderLocation(t, "tint");
        if (_edges is { } e)
        {
            _edgesTexel = Raylib.GetShaderLocation(e, "texel");
            _edgesThreshold = Raylib.GetShaderLocation(e, "threshold");
            _edgesExponent = Raylib.GetShaderLocation(e, "exponent");
            _edgesBgFade = Raylib.GetShaderLocation(e, "bgFade");
            _edgesBgColor = Raylib.GetShaderLocation(e, "bgColor");
        }
    }

    /// <summary>How many full-screen passes the last frame drew (bloom and the camera's passes).</summary>
    public int LastPassCount { get; private set; }

    /// <summary>Everything between the world and the interface, on <paramref name="target"/> (which may be swapped).</summary>
    public void Apply(ref RenderTexture2D target, int w, int h)
    {
        // Reset before the early return, so a frame without a world or main camera reports 0
        // instead of the previous frame's count.
        LastPassCount = 0;
        var world = RenderWorld.Current;
        var camera = world?.MainCamera;
        if (world == null || camera == null) return;
        // The scratch must have the picture's size before the first pass, since the two become
        // interchangeable.
        Ensure(ref _scratch, w, h);
        var map = ViewMapping.For(camera, w, h);
        // Passes at this stage run before the light, so their output is lit as well; those of the
        // last stage also see the bloom.
        Passes(ref target, camera, ScreenPassStage.AfterOpaque, w, h);
        Light(target, world, map, w, h);
        Passes(ref target, camera, ScreenPassStage.AfterTransparent, w, h);
        Bloom(ref target, w, h);
        Passes(ref target, camera, ScreenPassStage.AfterEverything, w, h);
    }

    // ---- light ----

    private void Light(RenderTexture2D target, RenderWorld world, ViewMapping map, int w, int h)
    {
        // No global light counts as full light, as does one whose three channels all reach 0.999.
        var global = world.GlobalLight();
        // at full light the map is white whatever is added to it, so only added lights can show
        bool full = global is not { } g || (g.R >= 0.999f && g.G >= 0.999f && g.B >= 0.999f);
        var lights = world.Lights;
        bool multiplied = false, added = false;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            // DrawLights repeats this test; keep the two the same, or a light map may be made for
            // lights that are then not drawn.
            if (l.Kind != LightKind.Point || !l.IsActiveAndEnabled || l.Intensity <= 0f || l.OuterRadius <= 0f) continue;
            // Blend style 0 multiplies the picture through the light map; other styles add light
            // on top. The multiplied flag is set only when the light is not full, which guarantees
            // a global light value further down.
            if (l.BlendStyleIndex != 0) added = true;
            else if (!full) multiplied = true;
        }
        if (!multiplied && !added && full) return;

        // Without point lights to multiply, or without their shader, the other branch darkens the
        // picture evenly by the global colour and needs no map.
        if (multiplied && _pointLight is { } shader)
        {
            // light varies slowly, so its map is drawn at half size and stretched
            int lw = Math.Max(1, w / 2), lh = Math.Max(1, h / 2);
            Ensure(ref _lightMap, lw, lh);
            Raylib.BeginTextureMode(_lightMap);
            // The map starts at the global colour, so places no point light reaches still get that
            // much light.
            Raylib.ClearBackground(Opaque(global!.Value));
            // The mapping is made anew for the map's size, which halves pixels per unit along with
            // the picture.
            DrawLights(lights, shader, ViewMapping.For(world.MainCamera!, lw, lh), blendStyle0: true);
            Raylib.EndTextureMode();
            Raylib.BeginTextureMode(target);
            Multiply();
            // The negative source height flips the map, because OpenGL stores render textures
            // bottom row first.
            Raylib.DrawTexturePro(_lightMap.Texture, new Rectangle(0, 0, lw, -lh), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndBlendMode();
        }
        else
        {
            Raylib.BeginTextureMode(target);
            if (!full && global is { } c)
            {
                Multiply();
                Raylib.DrawRectangle(0, 0, w, h, Opaque(c));
                Raylib.EndBlendMode();
            }
        }
        // Added lights go on after the multiplication, so the global light does not dim them. The
        // target is still open here from either branch.
        if (added && _pointLight is { } add) DrawLights(lights, add, map, blendStyle0: false);
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Sets up result = picture × source for colour and leaves the picture's alpha alone: 0.8 under
    /// a light of 0.5 becomes 0.4. The caller must end the blend mode.
    /// </summary>
    private static void Multiply()
    {
        // Quads already queued are flushed first, so they are drawn with the blend state they were
        // queued under.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlZero, GlSrcColor, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Adds the lights of one blend group to whichever target is open, so the caller must have
    /// begun texture mode. The map must match that target's size.
    /// </summary>
    private static void DrawLights(IReadOnlyList<Light2D> lights, Shader shader, ViewMapping map, bool blendStyle0)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginShaderMode(shader);
        // The shader samples no texture, but Rlgl batches by texture, so the lights share the
        // default white one.
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind != LightKind.Point || !l.IsActiveAndEnabled || l.Intensity <= 0f || l.OuterRadius <= 0f) continue;
            if ((l.BlendStyleIndex == 0) != blendStyle0) continue;
            var centre = map.ToPixels(l.Transform.Position);
            // Half the quad's side: a radius of 3 at 40 pixels per unit gives 120, and 60 in a
            // half-size map.
            float r = l.OuterRadius * map.PixelsPerUnit;
            // Colour times intensity is clamped per channel when packed into bytes: 0.7 at
            // intensity 2 is 1.4 and is stored as 255.
            var c = l.Color * l.Intensity;
            // An inner radius of 1 in an outer one of 4 gives 0.25, stored as alpha 64. The filter
            // above has ruled out a zero outer radius.
            float inner = Math.Clamp(l.InnerRadius / l.OuterRadius, 0f, 1f);
            var v = new RlColor(B(c.R), B(c.G), B(c.B), B(inner));
            // Makes room for the four vertices before the quad begins, so a full batch is not
            // flushed halfway through it.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(white);
            Rlgl.Begin(DrawMode.Quads);
            Corner(centre + new Vector2(-r, -r), 0, 0, v);
            Corner(centre + new Vector2(-r, r), 0, 1, v);
            Corner(centre + new Vector2(r, r), 1, 1, v);
            Corner(centre + new Vector2(r, -r), 1, 0, v);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
    }

    private static void Corner(Vector2 p, float u, float v, RlColor c)
    {
        // Rlgl holds colour and texture coordinate as current state that the next vertex picks up,
        // so both must be set before it.
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---- bloom ----

    private void Bloom(ref RenderTexture2D target, int w, int h)
    {
        // Only the first volume found counts, and its weight scales the intensity within 0 to 1.
        if (_bloom is not { } shader || PostProcessVolume.FindFirst() is not { BloomEnabled: true } v) return;
        float intensity = v.BloomIntensity * Math.Clamp(v.Weight, 0f, 1f);
        // nothing in an 8-bit picture is brighter than 1, so a threshold of 1 or more blooms nothing
        if (!(intensity > 0f) || !(v.BloomThreshold < 1f)) return;
        // Scales the blur with the picture's height so that it covers the same share of the
        // screen. The outer ring lies 3 × 5 = 15 pixels out at 720 rows and 22.5 at 1080.
        float spread = h / 720f;
        Raylib.SetShaderValue(shader, _bloomTexel, new Vector2(spread / w, spread / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, _bloomThreshold, MathF.Max(0f, v.BloomThreshold), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, _bloomIntensity, intensity, ShaderUniformDataType.Float);
        Through(ref target, shader, w, h);
    }

    // ---- the camera's passes ----

    private void Passes(ref RenderTexture2D target, Camera camera, ScreenPassStage stage, int w, int h)
    {
        var passes = camera.ScreenPasses;
        for (int i = 0; i < passes.Count; i++)
        {
            var pass = passes[i];
            // Passes of one stage run in list order, each reading the picture the previous one
            // left.
            if (pass.Stage != stage) continue;
            var m = pass.Material;
            // A known look whose shader did not compile fails this test too and ends up at the
            // warning below.
            if (m.Shader == ShaderLooks.ScreenTint && _tint is { } tint)
            {
                var c = m.Color;
                Raylib.SetShaderValue(tint, _tintColor, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
                Through(ref target, tint, w, h);
            }
            else if (m.Shader == ShaderLooks.ScreenEdges && _edges is { } edges)
            {
                // The sample distance is in pixels and is divided by the size to give texture
                // coordinates; a negative one counts as 0.
                float d = MathF.Max(0f, m.GetFloat(ShaderLooks.EdgeSampleDistance));
                var bg = m.GetColor(ShaderLooks.EdgeBgColor);
                Raylib.SetShaderValue(edges, _edgesTexel, new Vector2(d / w, d / h), ShaderUniformDataType.Vec2);
                Raylib.SetShaderValue(edges, _edgesThreshold, m.GetFloat(ShaderLooks.EdgeThreshold), ShaderUniformDataType.Float);
                Raylib.SetShaderValue(edges, _edgesExponent, m.GetFloat(ShaderLooks.EdgeExponent), ShaderUniformDataType.Float);
                Raylib.SetShaderValue(edges, _edgesBgFade, m.GetFloat(ShaderLooks.EdgeBgFade), ShaderUniformDataType.Float);
                Raylib.SetShaderValue(edges, _edgesBgColor, new Vector4(bg.R, bg.G, bg.B, bg.A), ShaderUniformDataType.Vec4);
                Through(ref target, edges, w, h);
            }
            else if (_unknownLooks.Add(m.Shader))
                Log.Warning($"The full-screen pass '{pass.Name}' uses the look '{m.Shader}', which the desktop cannot draw full screen; the picture is left as it is.");
        }
    }

    // The picture through a shader into the scratch target, which then becomes the picture.
    private void Through(ref RenderTexture2D target, Shader shader, int w, int h)
    {
        Raylib.BeginTextureMode(_scratch);
        // One and zero replace the old pixels outright, so the scratch needs no clearing and its
        // earlier contents cannot show through.
        Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.BeginShaderMode(shader);
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        // Ending shader mode flushes the draw, so the next pass can change the same shader's
        // uniforms without affecting this one.
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        (target, _scratch) = (_scratch, target);
        LastPassCount++;
    }

    /// <summary>
    /// Keeps a target that already has the right size; otherwise it frees the old one and makes
    /// another, whose contents must be drawn before they are read.
    /// </summary>
    private static void Ensure(ref RenderTexture2D rt, int w, int h)
    {
        if (rt.Id != 0 && rt.Texture.Width == w && rt.Texture.Height == h) return;
        if (rt.Id != 0) Raylib.UnloadRenderTexture(rt);
        rt = Raylib.LoadRenderTexture(w, h);
        // Bilinear filtering smooths the half-size light map when it is stretched, and the samples
        // bloom and edges take between pixels.
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
    }

    private static RlColor Opaque(Engine.Core.Color c) => new(B(c.R), B(c.G), B(c.B), (byte)255);

    /// <summary>
    /// NaN is turned into 0 first because clamping would let it through to the byte cast. Other
    /// values round and clamp: 0.5 gives 128, and anything above 1 gives 255.
    /// </summary>
    private static byte B(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    /// <summary>
    /// Frees the scratch target held at this moment, which after an odd number of swaps is not the
    /// one first made here; the caller's current target stays the caller's to unload.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in new[] { _pointLight, _bloom, _tint, _edges })
            if (s is { } shader) Raylib.UnloadShader(shader);
        if (_scratch.Id != 0) Raylib.UnloadRenderTexture(_scratch);
        if (_lightMap.Id != 0) Raylib.UnloadRenderTexture(_lightMap);
    }
}
