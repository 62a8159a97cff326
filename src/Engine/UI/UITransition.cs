namespace Engine.UI;

/// <summary>How a selectable shows its state on its target graphic.</summary>
public enum UITransition
{
    None,

    /// <summary>The target graphic is multiplied by the colour of the state (<see cref="UIColorTint"/>).</summary>
    ColorTint,
}
