using Engine.Events;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Runs its <see cref="Click"/> list (persistent calls from the scene file, then listeners added by code) when
/// clicked with the pointer, submitted while selected, or pressed from code, if it is interactable.
/// </summary>
public sealed class UIButton : UISelectable, IPointerClickHandler
{
    [Serialized] public EventList Click { get; set; } = new();

    /// <summary>Clicks the button as the player would: nothing happens when it is not interactable.</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        Click.Invoke();
    }

    public void OnPointerClick(UIPointerEvent e) => Press();

    protected internal override void OnSubmit() => Press();
}
