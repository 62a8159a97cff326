using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine.Desktop;

/// <summary>
/// The game's window. Each frame: <see cref="BeginFrame"/> reports the window to <see cref="Screen"/> and
/// <see cref="AppState"/> and applies what the game asked for (size, full screen, vsync, frame rate); the host
/// steps; <see cref="Present"/> draws the frame (the world, then the interface over it) into an off-screen target,
/// shows it and waits for the next frame. The target keeps the last frame, so <see cref="SaveScreenshot"/> works
/// at any time. While the window is open, <see cref="UIText.Measurer"/> measures with the fonts it draws.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;
    private const int GlZero = 0, GlSrcColor = 0x0300, GlDstColor = 0x0306;

    private static readonly (int W, int H)[] _commonSizes =
    {
        (1024, 576), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160),
    };

    private readonly AtlasTextures _atlas = new();
    private readonly DrawListRenderer _renderer;
    private readonly UIDrawListRenderer _ui;
    private readonly ScreenEffects _effects;
    private readonly FontLibrary? _fonts;
    private readonly DesktopTextMeasurer? _measurer;
    private readonly ITextMeasurer _previousMeasurer = UIText.Measurer;
    private DesktopInput? _input;
    private RenderTexture2D _target;
    private bool _fullScreen;
    private bool _exclusive;
    private int _appliedFps = int.MinValue;
    private int _appliedVsync = -1;
    private bool _disposed;

    private DesktopWindow(SpriteSheet? sheet)
    {
        if (sheet != null) _atlas.Upload(sheet);
        _renderer = new DrawListRenderer(_atlas);
        _effects = new ScreenEffects(_renderer.Shaders);
        _fonts = LoadFonts(_tables);
        _ui = new UIDrawListRenderer(_atlas, _fonts);
        if (_fonts != null) UIText.Measurer = _measurer = new DesktopTextMeasurer(_fonts);
    }

    private readonly List<LocalizationTable> _tables = new();

    /// <summary>
    /// Says once, per language the game offers (null: every language of the localisation files), which of its
    /// characters the fonts lack. The game knows what it offers only once it boots, so this comes after.
    /// </summary>
    public void ReportMissingGlyphs(IEnumerable<string>? offered) =>
        _fonts?.ReportLanguages(_tables, offered ?? _tables.SelectMany(t => t.Languages).Distinct(StringComparer.OrdinalIgnoreCase));

    /// <summary>The content's fonts folder, with the characters the localisation files use; null (and a logged reason) when it cannot be read.</summary>
    private static FontLibrary? LoadFonts(List<LocalizationTable> tables)
    {
        var content = ContentRoot.TryGetPath();
        if (content == null)
        {
            Log.Warning("No content folder, so no fonts: the interface draws text with Raylib's built-in font.");
            return null;
        }
        try
        {
            var fonts = FontLibrary.Load(Path.Combine(content, FontLibrary.ContentFolder));
            var folder = Path.Combine(content, "localization");
            if (Directory.Exists(folder))
            {
                var files = Directory.EnumerateFiles(folder, "*.json").Order(StringComparer.Ordinal).ToList();
                fonts.Prepare(files.Select(File.ReadAllText), "the localisation files", report: false);
                foreach (var f in files)
                {
                    // a table that does not read is reported where the game loads it
                    try { tables.Add(LocalizationTable.LoadFile(f)); }
                    catch (ContentException) { }
                }
            }
            return fonts;
        }
        catch (DirectoryNotFoundException ex)
        {
            Log.Warning($"{ex.Message} The interface draws text with Raylib's built-in font.");
            return null;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"{ex.Message} The interface draws text with Raylib's built-in font.");
            return null;
        }
    }

    /// <summary>
    /// Opens the window (resizable, vsync as <see cref="Screen.VSyncCount"/> asks) and uploads the sheet's pages.
    /// Throws <see cref="InvalidOperationException"/> when no window can be made (no display).
    /// </summary>
    public static DesktopWindow Open(SpriteSheet? sheet, string title = "Tavorine", int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Screen.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException($"Could not open a window (DISPLAY is '{Environment.GetEnvironmentVariable("DISPLAY") ?? ""}'); use --headless to run without one.");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetWindowMinSize(320, 180);
        var window = new DesktopWindow(sheet);
        window._appliedVsync = Screen.VSyncCount > 0 ? 1 : 0;
        ReportDisplay();
        window.ReportWindow();
        return window;
    }

    /// <summary>The user closed the window (or the window manager asked it to close).</summary>
    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>Seconds the last frame took, as measured by Raylib.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public int PixelWidth => Math.Max(1, Raylib.GetRenderWidth());
    public int PixelHeight => Math.Max(1, Raylib.GetRenderHeight());

    public bool IsFullScreen => _fullScreen;

    /// <summary>How many renderers the last frame drew.</summary>
    public int LastDrawCount => _renderer.LastDrawCount;

    /// <summary>How many full-screen passes (bloom, the camera's passes) the last frame drew.</summary>
    public int LastScreenPassCount => _effects.LastPassCount;

    /// <summary>How many interface draw commands the last frame drew.</summary>
    public int LastUICommandCount => _ui.LastCommandCount;

    /// <summary>The interface's fonts; null when the content has none (text then uses Raylib's built-in font).</summary>
    public FontLibrary? Fonts => _fonts;

    /// <summary>Starts feeding keyboard, mouse and pads into <paramref name="input"/> (the current host's, by default).</summary>
    public DesktopInput AttachInput(InputSystem? input = null)
    {
        _input?.Dispose();
        return _input = new DesktopInput(input ?? InputSystem.Current);
    }

    /// <summary>Before the host steps: full-screen toggles, the game's requests, then the window as it now is.</summary>
    public void BeginFrame()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
            Screen.FullScreen = !Screen.FullScreen;

        if (Screen.TakeResolutionRequest() is { } request)
        {
            if (!_fullScreen || !request.FullScreen) LeaveFullScreen();
            Raylib.SetWindowSize(request.Width, request.Height);
            Screen.FullScreen = request.FullScreen;
        }
        if (Screen.FullScreen != _fullScreen)
        {
            if (Screen.FullScreen) EnterFullScreen(Screen.FullScreenMode == FullScreenMode.ExclusiveFullScreen);
            else LeaveFullScreen();
            ReportDisplay();
        }

        int vsync = Screen.VSyncCount > 0 ? 1 : 0;
        if (vsync != _appliedVsync)
        {
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVsync = vsync;
        }
        int fps = Screen.TargetFrameRate > 0 ? Screen.TargetFrameRate : DisplayRate();
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps);
            _appliedFps = fps;
        }
        ReportWindow();
    }

    /// <summary>Draws the frame through the main camera and shows it; returns once Raylib has waited for the next frame.</summary>
    public void Present()
    {
        int w = PixelWidth, h = PixelHeight;
        EnsureTarget(w, h);
        Raylib.BeginTextureMode(_target);
        // colour blends as usual; alpha adds up, so the target stays opaque over an opaque background
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _renderer.Draw(w, h);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        // light, the camera's full-screen passes and bloom: they may swap the target for their second one
        _effects.Apply(ref _target, w, h);

        Raylib.BeginTextureMode(_target);
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _ui.Draw();
        ApplyColorFactor(w, h);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndDrawing();
    }

    // The volume's exposure (the brightness setting) scales everything drawn: a multiply pass darkens, and each
    // pass of "destination times (1 + source)" brightens up to twofold.
    private static void ApplyColorFactor(int w, int h)
    {
        float f = PostProcessVolume.FindFirst()?.ColorFactor ?? 1f;
        if (!float.IsFinite(f) || MathF.Abs(f - 1f) < 1e-3f) return;
        f = Math.Clamp(f, 0f, 4f);
        Rlgl.DrawRenderBatchActive();
        if (f < 1f)
        {
            Rlgl.SetBlendFactorsSeparate(GlZero, GlSrcColor, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib.DrawRectangle(0, 0, w, h, Grey(f));
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            Rlgl.SetBlendFactorsSeparate(GlDstColor, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            for (float left = f; left > 1f + 1e-3f; left /= 2f)
            {
                Raylib.DrawRectangle(0, 0, w, h, Grey(Math.Min(left, 2f) - 1f));
                Rlgl.DrawRenderBatchActive();
            }
        }
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    private static RlColor Grey(float v)
    {
        byte b = (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
        return new RlColor(b, b, b, (byte)255);
    }

    /// <summary>Writes the last presented frame as a PNG; false (and a logged error) when it cannot.</summary>
    public bool SaveScreenshot(string path)
    {
        if (_target.Id == 0)
        {
            Log.Error($"No frame has been drawn yet, so there is no screenshot for '{path}'.");
            return false;
        }
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"Could not write the screenshot '{full}'.");
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void EnsureTarget(int w, int h)
    {
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Point);
    }

    private void EnterFullScreen(bool exclusive)
    {
        if (_fullScreen) return;
        if (exclusive) Raylib.ToggleFullscreen(); else Raylib.ToggleBorderlessWindowed();
        _exclusive = exclusive;
        _fullScreen = true;
    }

    private void LeaveFullScreen()
    {
        if (!_fullScreen) return;
        if (_exclusive) Raylib.ToggleFullscreen(); else Raylib.ToggleBorderlessWindowed();
        _fullScreen = false;
    }

    private void ReportWindow()
    {
        Screen.ReportSize(PixelWidth, PixelHeight);
        AppState.ReportFocus(Raylib.IsWindowFocused());
    }

    private static int DisplayRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : Screen.DefaultRefreshRate;
    }

    // Raylib lists no video modes, so the list is the monitor's own mode plus the common sizes that fit on it.
    private static void ReportDisplay()
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        int rate = DisplayRate();
        if (mw <= 0 || mh <= 0) { mw = Screen.DefaultWidth; mh = Screen.DefaultHeight; }
        var current = new Resolution(mw, mh, rate);
        var modes = _commonSizes.Where(s => s.W <= mw && s.H <= mh).Select(s => new Resolution(s.W, s.H, rate)).ToList();
        if (!modes.Contains(current)) modes.Add(current);
        Screen.ReportDisplay(current, modes.OrderBy(r => r.Width).ThenBy(r => r.Height));
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _input?.Dispose();
        _effects.Dispose();
        _renderer.Dispose();
        if (_measurer != null && UIText.Measurer == _measurer) UIText.Measurer = _previousMeasurer;
        _fonts?.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _atlas.Dispose();
        Raylib.CloseWindow();
    }
}
