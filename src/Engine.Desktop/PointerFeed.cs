using System.Numerics;
using Engine.Input;

namespace Engine.Desktop;

/// <summary>
/// The window's pointer (Raylib's logical pixels from the top left, y down) written into the engine mouse as
/// screen pixels from the bottom left, y up, in drawable pixels. Only changes are written, so a scripted mouse
/// is not overwritten every frame.
/// </summary>
public sealed class PointerFeed
{
    private Vector2 _was = new(float.NaN);
    private Vector2 _rawWas = new(float.NaN);
    private bool _wasOnScreen;

    public void Feed(MouseState mouse, Vector2 windowPoint, Vector2 windowSize, Vector2 renderSize, bool onScreen)
    {
        var at = DeviceMapping.WindowToScreen(windowPoint, windowSize, renderSize);
        if (at != _was)
        {
            // the window learns where the pointer rests when it enters, and a resize moves it under a still
            // pointer; neither is the player moving the mouse
            if ((onScreen && !_wasOnScreen) || windowPoint == _rawWas) mouse.Place(at);
            else mouse.Position = at;
            _was = at;
        }
        _rawWas = windowPoint;
        _wasOnScreen = onScreen;
    }
}
