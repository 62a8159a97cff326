namespace Engine.UI;

/// <summary>
/// Told when a press that began over the object moves past the drag threshold (the event's delta is then the
/// whole movement since the press), as it moves on (delta since the last frame), and when it is let go.
/// </summary>
public interface IPointerDragHandler
{
    void OnBeginDrag(UIPointerEvent e);
    void OnDrag(UIPointerEvent e);
    void OnEndDrag(UIPointerEvent e);
}
