namespace Engine.UI;

/// <summary>Told when the primary button goes down over the object, and when that press ends wherever the pointer is.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(UIPointerEvent e);
    void OnPointerUp(UIPointerEvent e);
}
