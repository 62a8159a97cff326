namespace Engine.UI;

/// <summary>Told when the pointer comes over the object (or a child of it that no nearer handler takes) and leaves.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(UIPointerEvent e);
    void OnPointerExit(UIPointerEvent e);
}
