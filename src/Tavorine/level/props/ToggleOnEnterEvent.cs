using Engine.Core;
using Engine.Events;

namespace Tavorine.Level.Props;

/// <summary>On a content: its lists run when the content starts and stops holding a floor switch.</summary>
public sealed class ToggleOnEnterEvent : Component
{
    public EventList OnEvent = new();
    public EventList OffEvent = new();
}
