namespace Engine.UI;

/// <summary>A navigation step, from the UI "Navigate" action or from code.</summary>
public enum UIMoveDirection
{
    Left,
    Right,
    Up,
    Down,
}
