using System.Numerics;

namespace Engine.Input;

/// <summary>Raw mouse state as the backend last wrote it. Wheel movement adds up until the next sample.</summary>
public sealed class MouseState
{
    internal readonly bool[] Down = new bool[3];

    public bool Connected { get; set; } = true;

    /// <summary>Screen pixels from the bottom-left corner, y up (the camera's screen convention).</summary>
    public Vector2 Position { get; set; }

    /// <summary>Wheel movement since the last sample (y up).</summary>
    public Vector2 Scroll { get; set; }

    internal bool Placed;

    /// <summary>Puts the pointer at a position without it counting as a move (the pointer entering the window
    /// where it already rested, a warp).</summary>
    public void Place(Vector2 at)
    {
        Position = at;
        Placed = true;
    }

    public void SetButton(MouseButton button, bool down) => Down[(int)button] = down;

    public bool IsDown(MouseButton button) => Down[(int)button];

    public void AddScroll(Vector2 delta) => Scroll += delta;
}
