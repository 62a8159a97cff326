namespace Engine.UI;

/// <summary>Where the lines of a text sit in its rectangle.</summary>
public enum UITextAlign
{
    TopLeft, Top, TopRight,
    Left, Center, Right,
    BottomLeft, Bottom, BottomRight,
}
