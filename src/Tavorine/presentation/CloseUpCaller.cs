using Engine.Core;
using Engine.Events;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Asks the close-up viewer for one picture, its caption and the list to run when it is dismissed.</summary>
public sealed class CloseUpCaller : Component
{
    public Sprite? close_up_sprite;
    public string optional_text = "";
    public EventList after_close_up_event = new();

    public void Execute()
    {
        if (CloseUpControl.instance.IsAlive()) CloseUpControl.instance.ShowTexture(close_up_sprite, after_close_up_event, optional_text);
        else Log.Error($"CloseUpCaller '{SceneObject.Path}': there is no close-up viewer.", this);
    }
}
