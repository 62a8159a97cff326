namespace Tavorine.Desktop;

public enum InputStepKind
{
    /// <summary>A direction pressed one frame, released, then the script waits until the game is idle.</summary>
    Move,
    /// <summary>A direction held for some frames, released, then the script waits until the game is idle.</summary>
    Hold,
    /// <summary>A button pressed one frame and released.</summary>
    Press,
    /// <summary>A named key (or two together) held for some frames and released; no wait for idle.</summary>
    Key,
    /// <summary>Nothing for some frames.</summary>
    Wait,
}
