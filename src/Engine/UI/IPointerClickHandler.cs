namespace Engine.UI;

/// <summary>Told when a press that began on the object is let go over it again, without a drag in between.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UIPointerEvent e);
}
