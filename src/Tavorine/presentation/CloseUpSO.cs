using Engine.Core;
using Engine.Events;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Presentation;

/// <summary>Lets event lists of any scene show and dismiss a close-up picture.</summary>
public sealed class CloseUpSO : DataAsset
{
    public void Execute(Sprite texture, EventList events) => Viewer()?.ShowTexture(texture, events, "");

    public void End() => Viewer()?.HideTexture();

    private static CloseUpControl? Viewer() => CloseUpControl.instance.IsAlive() ? CloseUpControl.instance : null;
}
