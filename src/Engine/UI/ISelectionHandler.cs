namespace Engine.UI;

/// <summary>
/// A component on a selectable's object that wants to know when the element is selected or deselected
/// (an arrow beside a menu entry, a sound). Called after the selectable's own state changed, in component order.
/// </summary>
public interface ISelectionHandler
{
    void OnSelect();
    void OnDeselect();
}
