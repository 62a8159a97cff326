/*
 * Measures the two list-building calls of a frame by themselves: the world's over a fixed field of
 * sprites, and the interface's over a menu built in code. Setup makes the host, camera, sprites
 * and menu, steps twice, then collects once into each list and checks the counts. The benchmarks
 * collect into those same lists again and again with no step between, so the scene stands still
 * while it is measured. Cleanup disposes the host and takes the sprite back out of the registry.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;

namespace Tavorine.Bench;

/// <summary>
/// What the desktop backend asks for every frame: the world's draw list over 2,000 sprites in view (mixed sorting
/// orders and depths, so the sort does real work) and the interface's draw list of a 30-element menu (panel, title,
/// eight buttons with labels, a slider with fill and handle, a filled bar on its track, a toggle with its check and
/// five lines of coloured text). Both must not allocate.
/// </summary>
[MemoryDiagnoser]
public class DrawListBench
{
    private const int Sprites = 2000;
    private EngineHost _host = null!;
    private RenderWorld _world = null!;
    private Camera _camera = null!;
    /// <summary>
    /// Both lists start with room for the expected counts (2,000 renderers, 35 commands of 64) and
    /// are reused by the benchmarks, so growing them does not show as allocation in the results.
    /// </summary>
    private readonly List<Renderer> _renderers = new(Sprites);
    private readonly List<UIDrawCommand> _commands = new(64);

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        Screen.ResetToDefaults();
        var tile = SpriteRegistry.Register(new Sprite("bench-tile", 64, 64, 64f));
        _world = _host.GetSystem<RenderWorld>();

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.OrthographicSize = 5.625f;
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject($"sprite {i}");
            // A field of 50 columns and 40 rows: x from -9.5 to 9.12, y from -5 to 4.75, within
            // the camera's half height of 5.625. Depth takes 13 values from 0 to 1.2 in scattered
            // order: i = 1 gives 0.2, i = 7 gives 0.1.
            o.Transform.Position = new Vector3(-9.5f + i % 50 * 0.38f, -5f + i / 50 * 0.25f, (i * 7919 % 13) * 0.1f);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = tile;
            // 31 leaves 1 when divided by 5, so this is i % 5: neighbours in a row take the orders
            // 0 to 4 in turn, and creation order is not sorting order.
            r.SortingOrder = i * 31 % 5;
        }

        BuildMenu();
        _host.Step(1f / 60f);
        _host.Step(1f / 60f); // layouts cached, so the measured calls are steady state
        _world.CollectDrawList(_renderers, _camera);
        UIRenderer.Collect(_commands);
        // A wrong count stops the run, since with sprites out of view or elements missing the
        // benchmarks would time a smaller job under the same name.
        if (_renderers.Count != Sprites) throw new InvalidOperationException($"Expected {Sprites} sprites in view, got {_renderers.Count}.");
        // 30 elements; the five hint lines are two runs each
        if (_commands.Count != 35) throw new InvalidOperationException($"Expected 35 interface draw commands, got {_commands.Count}.");
    }

    private static void BuildMenu()
    {
        var canvasObj = new SceneObject("Canvas");
        canvasObj.AddComponent<UICanvas>();
        canvasObj.AddComponent<UIScaler>().MatchWidthOrHeight = 0.5f;
        var panel = Element("Panel", canvasObj, new Vector2(0, 0), new Vector2(900, 1000));
        Image(panel, Color.White).ImageType = UIImageType.Sliced;
        Label(Element("Title", panel, new Vector2(0, 430), new Vector2(800, 90)), "<b>Tavorine</b>", 64);
        for (int i = 0; i < 8; i++)
        {
            var b = Element($"Button {i}", panel, new Vector2(0, 320 - i * 80), new Vector2(420, 64));
            Image(b, new Color(0.3f, 0.4f, 0.7f, 1f));
            b.AddComponent<UIButton>();
            Label(Element("Label", b, Vector2.Zero, new Vector2(400, 60)), $"Option {i + 1}", 36);
        }
        var slider = Element("Volume", panel, new Vector2(0, -340), new Vector2(420, 24));
        Image(slider, new Color(0.05f, 0.06f, 0.1f, 1f));
        var fill = Element("Fill", slider, Vector2.Zero, new Vector2(420, 24));
        Image(fill, new Color(0.4f, 0.85f, 0.5f, 1f));
        var handle = Element("Handle", slider, Vector2.Zero, new Vector2(20, 44));
        Image(handle, Color.White);
        var s = slider.AddComponent<UISlider>();
        s.FillRect = UIRect.Of(fill);
        s.HandleRect = UIRect.Of(handle);
        s.Value = 0.7f;
        var bar = Element("Bar", panel, new Vector2(0, -380), new Vector2(420, 24));
        Image(bar, new Color(0.05f, 0.06f, 0.1f, 1f));
        var barFill = Image(Element("Bar Fill", bar, Vector2.Zero, new Vector2(420, 24)), new Color(0.9f, 0.65f, 0.3f, 1f));
        barFill.ImageType = UIImageType.Filled;
        barFill.FillAmount = 0.6f;
        var toggle = Element("Toggle", panel, new Vector2(-180, -420), new Vector2(32, 32));
        Image(toggle, Color.White);
        var check = Element("Check", toggle, Vector2.Zero, new Vector2(32, 32));
        Image(check, Color.Green);
        var t = toggle.AddComponent<UIToggle>();
        t.Checkmark = check;
        t.IsOn = true;
        // The colour tag splits each line into a coloured run and a plain one, which is why a line
        // counts as two commands. These lines hang from the canvas, not from the panel.
        for (int i = 0; i < 5; i++)
            Label(Element($"Line {i}", canvasObj, new Vector2(700, 200 - i * 40), new Vector2(400, 36)), $"<color=#ffd27a>Hint</color> number {i}", 24);
    }

    private static SceneObject Element(string name, SceneObject parent, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, false);
        var r = o.AddComponent<UIRect>();
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return o;
    }

    private static UIImage Image(SceneObject o, Color c)
    {
        var image = o.AddComponent<UIImage>();
        image.Color = c;
        return image;
    }

    private static void Label(SceneObject o, string text, float size)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = UITextAlign.Center;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        // The tile was registered by name, apart from the host's own objects, so it is removed by
        // that name.
        SpriteRegistry.Remove("bench-tile");
    }

    [Benchmark]
    public int CollectWorld()
    {
        _world.CollectDrawList(_renderers, _camera);
        return _renderers.Count;
    }

    [Benchmark]
    public int CollectMenu()
    {
        UIRenderer.Collect(_commands);
        return _commands.Count;
    }
}
