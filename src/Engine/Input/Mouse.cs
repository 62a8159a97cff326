using System.Numerics;

namespace Engine.Input;

public sealed class Mouse : InputDevice
{
    private readonly bool[] _now = new bool[3];
    private readonly bool[] _before = new bool[3];
    private bool _hasPosition;

    internal Mouse() : base(DeviceKind.Mouse, "Mouse") { }

    /// <summary>Written by the backend or a test; read at the next frame's sample.</summary>
    public MouseState Raw { get; } = new();

    private protected override bool RawConnected => Raw.Connected;

    /// <summary>Screen pixels from the bottom-left corner, y up (the camera's screen convention).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>The pointer was placed this frame rather than moved (see <see cref="MouseState.Place"/>).</summary>
    public bool PlacedThisFrame { get; private set; }

    /// <summary>Wheel movement during the last frame.</summary>
    public Vector2 Scroll { get; private set; }

    public ButtonState LeftButton => Button(MouseButton.Left);
    public ButtonState RightButton => Button(MouseButton.Right);
    public ButtonState MiddleButton => Button(MouseButton.Middle);

    public ButtonState Button(MouseButton button) => ButtonState.From(_now[(int)button], _before[(int)button]);

    internal MouseButton? FirstPressedButton()
    {
        for (int i = 0; i < _now.Length; i++)
            if (_now[i] && !_before[i]) return (MouseButton)i;
        return null;
    }

    private protected override void SampleState(bool connected)
    {
        Array.Copy(_now, _before, _now.Length);
        if (!connected)
        {
            Array.Clear(_now);
            Delta = Vector2.Zero;
            Scroll = Vector2.Zero;
            _hasPosition = false;
            PlacedThisFrame = false;
            Raw.Scroll = Vector2.Zero;
            return;
        }
        Array.Copy(Raw.Down, _now, _now.Length);
        var p = Raw.Position;
        PlacedThisFrame = Raw.Placed;
        Raw.Placed = false;
        Delta = _hasPosition && !PlacedThisFrame ? p - Position : Vector2.Zero;
        Position = p;
        _hasPosition = true;
        Scroll = Raw.Scroll;
        Raw.Scroll = Vector2.Zero;
    }

    private protected override bool DetectUse() => FirstPressedButton() != null || Scroll != Vector2.Zero;
}
