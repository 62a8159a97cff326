using System.Numerics;

namespace Engine.Input;

/// <summary>Raw state of the primary touch as the backend last wrote it.</summary>
public sealed class TouchState
{
    public bool Connected { get; set; } = true;

    /// <summary>A finger is on the screen.</summary>
    public bool Down { get; set; }

    /// <summary>Screen pixels from the bottom-left corner, y up (the camera's screen convention).</summary>
    public Vector2 Position { get; set; }
}
