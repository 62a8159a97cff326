using Engine.Core;
using Engine.Events;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Pointer events of its object as event lists, so a scene file can bind them (a hover sound, a press effect).</summary>
public sealed class UIPointerEvents : Component, IPointerHoverHandler, IPointerPressHandler, IPointerClickHandler
{
    [Serialized] public EventList PointerEnter { get; set; } = new();
    [Serialized] public EventList PointerExit { get; set; } = new();
    [Serialized] public EventList PointerDown { get; set; } = new();
    [Serialized] public EventList PointerUp { get; set; } = new();
    [Serialized] public EventList Click { get; set; } = new();

    protected override void OnCreate() => UIRect.Of(SceneObject);

    public void OnPointerEnter(UIPointerEvent e) => PointerEnter.Invoke();
    public void OnPointerExit(UIPointerEvent e) => PointerExit.Invoke();
    public void OnPointerDown(UIPointerEvent e) => PointerDown.Invoke();
    public void OnPointerUp(UIPointerEvent e) => PointerUp.Invoke();
    public void OnPointerClick(UIPointerEvent e) => Click.Invoke();
}
