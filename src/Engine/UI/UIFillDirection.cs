namespace Engine.UI;

/// <summary>The way a filled image grows (and a slider's value increases).</summary>
public enum UIFillDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
