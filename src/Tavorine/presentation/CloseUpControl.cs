using Engine.Core;
using Engine.Events;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>
/// The close-up viewer. Only the surface the close-up channel calls is here so far: what is shown and the event
/// list that goes with it.
/// </summary>
public sealed class CloseUpControl : SceneSingleton<CloseUpControl>
{
    public EventList? events_to_execute;
    public Sprite? shown_texture;
    public string shown_text = "";

    public void ShowTexture(Sprite? texture, EventList? new_events, string new_text)
    {
        shown_texture = texture;
        events_to_execute = new_events;
        shown_text = new_text ?? "";
    }

    public void HideTexture() => shown_texture = null;
}
