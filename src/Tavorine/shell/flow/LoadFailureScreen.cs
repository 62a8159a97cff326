using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

namespace Tavorine.Shell.Flow;

/// <summary>
/// The screen a broken scene file leaves: over everything, it names the file and what is wrong with it, so a
/// bad build shows its fault instead of an empty grid. It stays until the window closes; nothing is saved over.
/// </summary>
public sealed class LoadFailureScreen : Component
{
    public const string ObjectName = "Load failure screen";
    public const string Title = "This place could not be loaded";
    public const string Footer = "The game cannot go on from here. Close the window to quit.";

    /// <summary>Above the transition cover, so no fade hides it.</summary>
    public const int SortOrder = 32000;

    private UIText? _detail;

    /// <summary>Every failure shown so far, one line each (the newest last).</summary>
    public List<string> messages = new();

    private sealed class PerHost { public LoadFailureScreen? Screen; }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The host's screen, once a load has failed.</summary>
    public static LoadFailureScreen? instance { get => _host.Value.Screen; private set => _host.Value.Screen = value; }

    public string Text => _detail?.Text ?? "";

    /// <summary>Shows every failed scene load of this host from now on.</summary>
    public static void Watch() => SceneFlow.LoadFailed += OnLoadFailed;

    public static void StopWatching() => SceneFlow.LoadFailed -= OnLoadFailed;

    private static void OnLoadFailed(SceneOperation op) =>
        Show(op.Error?.Message ?? $"{op.Scene.Path}: the scene could not be loaded.");

    public static LoadFailureScreen Show(string message)
    {
        var screen = instance.IsAlive() ? instance : Build();
        screen.messages.Add(message);
        screen._detail!.Text = string.Join("\n\n", screen.messages);
        screen.SceneObject.SetActive(true);
        return screen;
    }

    private static LoadFailureScreen Build()
    {
        var root = new SceneObject(ObjectName);
        SceneFlow.KeepAlive(root);
        root.AddComponent<UICanvas>().SortOrder = SortOrder;
        var scaler = root.AddComponent<UIScaler>();
        scaler.Mode = UIScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1920, 1080);
        scaler.MatchWidthOrHeight = 0.5f;
        var screen = root.AddComponent<LoadFailureScreen>();

        var back = Child(root, "Backdrop");
        back.StretchToParent();
        back.SceneObject.AddComponent<UIImage>().Color = new Color(0.08f, 0.05f, 0.07f, 1f);

        // no text of this screen is markup: a file's message must show as it stands
        Label(root, "Title", 0.72f, 0.86f, 64f, UITextAlign.Center, new Color(1f, 0.78f, 0.55f, 1f)).Text = Title;
        screen._detail = Label(root, "Detail", 0.12f, 0.68f, 34f, UITextAlign.Top, Color.White);
        Label(root, "Footer", 0.04f, 0.1f, 28f, UITextAlign.Center, new Color(0.75f, 0.75f, 0.8f, 1f)).Text = Footer;
        instance = screen;
        return screen;
    }

    /// <summary>A text across the screen's middle 80%, between two heights given as fractions of the screen.</summary>
    private static UIText Label(SceneObject root, string name, float bottom, float top, float size, UITextAlign align, Color color)
    {
        var rect = Child(root, name);
        rect.AnchorMin = new Vector2(0.1f, bottom);
        rect.AnchorMax = new Vector2(0.9f, top);
        var text = rect.SceneObject.AddComponent<UIText>();
        text.FontSize = size;
        text.Alignment = align;
        text.RichText = false;
        text.Color = color;
        return text;
    }

    private static UIRect Child(SceneObject parent, string name)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        var rect = UIRect.Of(o);
        rect.OffsetMin = rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
