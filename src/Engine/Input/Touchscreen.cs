using System.Numerics;

namespace Engine.Input;

/// <summary>A touch screen; only the primary touch is tracked.</summary>
public sealed class Touchscreen : InputDevice
{
    private bool _now, _before;

    internal Touchscreen() : base(DeviceKind.Touchscreen, "Touchscreen") { }

    /// <summary>Written by the backend or a test; read at the next frame's sample.</summary>
    public TouchState Raw { get; } = new();

    private protected override bool RawConnected => Raw.Connected;

    public ButtonState PrimaryPress => ButtonState.From(_now, _before);

    /// <summary>Where the primary touch is, or was when it lifted.</summary>
    public Vector2 PrimaryPosition { get; private set; }

    public bool PrimaryTouchInProgress => _now;

    private protected override void SampleState(bool connected)
    {
        _before = _now;
        _now = connected && Raw.Down;
        if (connected) PrimaryPosition = Raw.Position;
    }

    private protected override bool DetectUse() => _now && !_before;
}
