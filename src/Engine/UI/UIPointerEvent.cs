using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What a pointer handler is told. Positions are screen pixels from the top left, as the mouse reports them;
/// <see cref="UIRect.ScreenPointFromTopLeft"/> turns them into the bottom-left pixels the rectangles use.
/// </summary>
public readonly record struct UIPointerEvent(
    Vector2 Position,
    Vector2 Delta,
    Vector2 PressPosition,
    Vector2 Scroll,
    bool IsPressed);
