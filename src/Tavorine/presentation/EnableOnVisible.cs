/*
 * Listens to the renderer's visibility event while enabled, and each event renames the object and
 * switches the collider to match. Without a renderer nothing is subscribed, and without a collider
 * only the name changes.
 */
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Its box collider is on only while the object's renderer is on screen; the name tells which.</summary>
public sealed class EnableOnVisible : Component
{
    public const string VisibleName = "visible";
    public const string InvisibleName = "invisible";

    public BoxCollider? col;

    private Renderer? _renderer;

    protected override void OnCreate() => col = GetComponent<BoxCollider>();

    protected override void OnEnable()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer != null) _renderer.VisibilityChanged += OnVisibility;
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the very renderer stored on enable, so each subscription is paired
        // with one removal.
        if (_renderer != null) _renderer.VisibilityChanged -= OnVisibility;
        _renderer = null;
    }

    private void OnVisibility(Renderer renderer, bool visible)
    {
        SceneObject.Name = visible ? VisibleName : InvisibleName;
        if (col != null) col.Enabled = visible;
    }
}
