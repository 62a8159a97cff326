using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of an interface drawn over the game. A canvas with no canvas above it covers the screen (its own
/// rectangle fields are not read) and one canvas unit is <see cref="ScaleFactor"/> pixels. Canvases are drawn by
/// <see cref="SortOrder"/>, lower first, then in hierarchy order; so are pointer hits, the topmost first.
/// A canvas inside another is an ordinary element of it unless <see cref="OverrideSorting"/> gives it a layer of its own.
/// </summary>
public sealed class UICanvas : Component
{
    [Serialized] public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    [Serialized] public int SortOrder { get; set; }

    /// <summary>For a nested canvas: draw it as its own layer at <see cref="SortOrder"/> instead of in place.</summary>
    [Serialized] public bool OverrideSorting { get; set; }

    /// <summary>True when no enabled canvas is above this one.</summary>
    public bool IsRoot
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UICanvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>The root canvas this one belongs to (itself when it is a root).</summary>
    public UICanvas RootCanvas
    {
        get
        {
            var top = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.SceneObject.GetComponent<UICanvas>() is { Enabled: true } c) top = c;
            return top;
        }
    }

    /// <summary>Pixels per canvas unit: the scaler's (of the root canvas) when there is one, else 1.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<UIScaler>();
            return scaler is { Enabled: true } ? scaler.ScaleFactor : 1f;
        }
    }

    /// <summary>Drawn as a layer of its own: a root, or a nested canvas that overrides sorting.</summary>
    internal bool IsLayer => IsRoot || OverrideSorting;

    protected override void OnCreate() => UIRect.Of(SceneObject);
    protected override void OnEnable() => UISystem.Of(this).Register(this);
    protected override void OnDisable() => UISystem.Of(this).Unregister(this);
}
