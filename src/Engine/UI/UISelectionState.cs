namespace Engine.UI;

/// <summary>What a selectable shows, strongest first: disabled, pressed, selected, highlighted, normal.</summary>
public enum UISelectionState
{
    Normal,
    Highlighted,
    Selected,
    Pressed,
    Disabled,
}
