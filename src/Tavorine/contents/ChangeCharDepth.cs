using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace Tavorine.Contents;

/// <summary>
/// A zone that sets the hero's drawing depth and tint as she walks in (under a bridge, behind a wall). Leaving
/// restores nothing: the next zone sets its own.
/// </summary>
public sealed class ChangeCharDepth : Component, ITriggerReceiver
{
    public SpriteRenderer? myRenderer;

    protected override void OnFirstFrame() => myRenderer ??= GetComponent<SpriteRenderer>();

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag("Player")) return;
        myRenderer ??= GetComponent<SpriteRenderer>();
        var target = other.AttachedBody.GetComponent<Contenido>()?.rendererContenido
            ?? other.SceneObject.GetComponent<Contenido>()?.rendererContenido;
        if (myRenderer == null || target == null) return;
        target.SortingLayerName = myRenderer.SortingLayerName;
        target.SortingOrder = myRenderer.SortingOrder;
        target.Color = myRenderer.Color;
    }

    public void OnTriggerExit(TriggerContact other) { }
}
