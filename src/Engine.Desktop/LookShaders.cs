/*
 * Compiles four GLSL fragment shaders for sprite effects and holds their handles and uniform
 * locations for drawing code to use. The constructor passes each source constant through Compile,
 * which calls Load and turns a failed result into null, then looks up the uniforms of the shaders
 * that did compile. A null shader property means that look has to be drawn without its effect,
 * while the other looks still work. Dispose gives the compiled programs back to Raylib.
 */
using Engine.Core;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The fragment shaders behind the material looks. A look whose shader does not compile is drawn plain, and
/// that is logged once.
/// </summary>
internal sealed class LookShaders : IDisposable
{
    /// <summary>
    /// Blends the tinted colour toward white and leaves alpha alone, so transparent edges stay
    /// transparent. With highlight 0.25, a channel of 0.4 becomes 0.4 + 0.6 * 0.25 = 0.55.
    /// </summary>
    internal const string HighlightSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float highlight;
        out vec4 finalColor;
        void main() {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(c.rgb, vec3(1.0), clamp(highlight, 0.0, 1.0)), c.a);
        }
        """;

    /// <summary>
    /// Takes only alpha from the texture; the colour comes wholly from the tint, so the sprite
    /// becomes a flat shape.
    /// </summary>
    internal const string SilhouetteSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() {
            float a = texture(texture0, fragTexCoord).a;
            finalColor = vec4(fragColor.rgb * colDiffuse.rgb, a * fragColor.a * colDiffuse.a);
        }
        """;

    // The second sprite may lie anywhere on any atlas page: the fragment's place within the main sprite's region
    // is carried over to the second sprite's region.
    internal const string TextureLerpSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D texture1;
        uniform vec4 colDiffuse;
        uniform vec4 mainRegion;
        uniform vec4 secondRegion;
        uniform float lerpAmount;
        out vec4 finalColor;
        void main() {
            vec2 f = (fragTexCoord - mainRegion.xy) / max(mainRegion.zw - mainRegion.xy, vec2(1e-6));
            vec2 uv2 = secondRegion.xy + f * (secondRegion.zw - secondRegion.xy);
            vec4 a = texture(texture0, fragTexCoord);
            vec4 b = texture(texture1, uv2);
            finalColor = mix(a, b, clamp(lerpAmount, 0.0, 1.0)) * colDiffuse * fragColor;
        }
        """;

    // The quad is drawn larger than the sprite by the glow width; samples outside the sprite's own region
    // read as empty, so neighbours on the atlas page never leak in.
    internal const string OutlineGlowSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 region;
        uniform vec2 glowRadius;
        uniform vec4 glowColor;
        out vec4 finalColor;
        float alphaAt(vec2 uv) {
            if (uv.x < region.x || uv.y < region.y || uv.x > region.z || uv.y > region.w) return 0.0;
            return texture(texture0, uv).a;
        }
        void main() {
            vec2 uv = fragTexCoord;
            vec4 base = vec4(0.0);
            if (uv.x >= region.x && uv.y >= region.y && uv.x <= region.z && uv.y <= region.w)
                base = texture(texture0, uv) * colDiffuse * fragColor;
            float g = 0.0;
            for (int i = 0; i < 16; i++) {
                float a = float(i) * 0.39269908;
                vec2 d = vec2(cos(a), sin(a)) * glowRadius;
                g = max(g, alphaAt(uv + d));
                g = max(g, alphaAt(uv + d * 0.5));
            }
            float ga = glowColor.a * g * (1.0 - base.a);
            float outA = base.a + ga;
            vec3 rgb = outA > 0.0 ? (base.rgb * base.a + glowColor.rgb * ga) / outA : vec3(0.0);
            finalColor = vec4(rgb, outA);
        }
        """;

    /// <summary>
    /// Look names already warned about, so compiling a failing look again logs nothing more.
    /// </summary>
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Needs an open Raylib window, because shaders can only be compiled with a live graphics
    /// context.
    /// </summary>
    public LookShaders()
    {
        Highlight = Compile("sprite-highlight", HighlightSource);
        Silhouette = Compile("sprite-silhouette", SilhouetteSource);
        OutlineGlow = Compile("outline-glow", OutlineGlowSource);
        TextureLerp = Compile("sprite-texture-lerp", TextureLerpSource);
        // Uniform names must match the GLSL declarations exactly; Raylib returns -1 for a name it
        // can't find in the program.
        if (Highlight is { } h) HighlightAmount = Raylib.GetShaderLocation(h, "highlight");
        if (TextureLerp is { } l)
        {
            LerpSecondTexture = Raylib.GetShaderLocation(l, "texture1");
            // Both regions are two corners in texture coordinates (xy the lower values, zw the
            // higher), not a position and a size. For a main region spanning x 0.25 to 0.5, a
            // fragment at 0.375 is halfway, so a second region spanning 0.5 to 0.9 is sampled at
            // 0.7.
            LerpMainRegion = Raylib.GetShaderLocation(l, "mainRegion");
            LerpSecondRegion = Raylib.GetShaderLocation(l, "secondRegion");
            LerpAmount = Raylib.GetShaderLocation(l, "lerpAmount");
        }
        if (OutlineGlow is { } o)
        {
            GlowRegion = Raylib.GetShaderLocation(o, "region");
            // An offset in texture coordinates, separate for x and y. The shader probes 16
            // directions at full and half this distance and keeps the strongest alpha; the glow
            // then fills only what the sprite leaves uncovered, so a sprite alpha of 0.5 under a
            // full glow gives 0.5 + 0.5 = 1.
            GlowRadius = Raylib.GetShaderLocation(o, "glowRadius");
            GlowColor = Raylib.GetShaderLocation(o, "glowColor");
        }
    }

    public Shader? Highlight { get; }
    public Shader? Silhouette { get; }
    public Shader? OutlineGlow { get; }
    public Shader? TextureLerp { get; }
    /// <summary>
    /// The locations stay 0 when their shader is null, and 0 can also be a real location, so test
    /// the shader property and not the number.
    /// </summary>
    public int LerpSecondTexture { get; }
    public int LerpMainRegion { get; }
    public int LerpSecondRegion { get; }
    public int LerpAmount { get; }
    public int HighlightAmount { get; }
    public int GlowRegion { get; }
    public int GlowRadius { get; }
    public int GlowColor { get; }

    /// <summary>Null when the source does not compile: the look then draws plain, logged once.</summary>
    internal Shader? Compile(string look, string fragmentSource)
    {
        var shader = Load(fragmentSource);
        // A non-zero id alone doesn't prove success: Raylib falls back to its default shader when
        // compiling fails, so that id counts as failure too.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() && Raylib.IsShaderValid(shader)) return shader;
        if (_reported.Add(look)) Log.Warning($"The '{look}' shader did not compile; its sprites are drawn without the effect.");
        return null;
    }

    private static unsafe Shader Load(string fragmentSource)
    {
        // Raylib reads a C string, so the terminating zero has to be added by hand.
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragmentSource + "\0");
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs); // no vertex source: Raylib's default
    }

    public void Dispose()
    {
        // Looks that failed to compile are null and skipped. The properties keep their old handles
        // afterwards, so nothing may draw with them once this has run.
        foreach (var s in new[] { Highlight, Silhouette, OutlineGlow, TextureLerp })
            if (s is { } shader) Raylib.UnloadShader(shader);
    }
}
