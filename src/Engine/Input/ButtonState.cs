namespace Engine.Input;

/// <summary>One button as sampled for the frame. Pressed and released are edges against the previous sample.</summary>
public readonly record struct ButtonState(bool IsHeld, bool PressedThisFrame, bool ReleasedThisFrame)
{
    internal static ButtonState From(bool now, bool before) => new(now, now && !before, !now && before);
}
