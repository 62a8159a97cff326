namespace Engine.UI;

/// <summary>Told when the wheel turns over the object.</summary>
public interface IPointerScrollHandler
{
    void OnScroll(UIPointerEvent e);
}
