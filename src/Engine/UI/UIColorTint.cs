using Engine.Core;

namespace Engine.UI;

/// <summary>Colours a selectable multiplies its target graphic with, one per state.</summary>
public struct UIColorTint
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Selected;
    public Color Disabled;

    /// <summary>
    /// Selected is warm and clearly visible on a white button (keyboard players must see where they are);
    /// hover is a light cool tint so the two never look alike.
    /// </summary>
    public static UIColorTint Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.85f, 0.92f, 1f, 1f),
        Pressed = new Color(0.7f, 0.7f, 0.7f, 1f),
        Selected = new Color(1f, 0.86f, 0.45f, 1f),
        Disabled = new Color(0.6f, 0.6f, 0.6f, 0.5f),
    };

    public readonly Color For(UISelectionState state) => state switch
    {
        UISelectionState.Highlighted => Highlighted,
        UISelectionState.Pressed => Pressed,
        UISelectionState.Selected => Selected,
        UISelectionState.Disabled => Disabled,
        _ => Normal,
    };
}
