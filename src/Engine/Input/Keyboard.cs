/*
 * Turns the raw key array into per-frame key state. Each sample shifts the current keys into the
 * previous array, then copies the raw ones in, so queries compare two snapshots that hold until
 * the next sample.
 */
namespace Engine.Input;

public sealed class Keyboard : InputDevice
{
    private readonly bool[] _now = new bool[KeyNames.Count];
    private readonly bool[] _before = new bool[KeyNames.Count];

    internal Keyboard() : base(DeviceKind.Keyboard, "Keyboard") { }

    /// <summary>Written by the backend or a test; read at the next frame's sample.</summary>
    public KeyboardState Raw { get; } = new();

    private protected override bool RawConnected => Raw.Connected;

    public bool IsHeld(Key key) => _now[(int)key];
    public bool WasPressedThisFrame(Key key) => _now[(int)key] && !_before[(int)key];
    public bool WasReleasedThisFrame(Key key) => !_now[(int)key] && _before[(int)key];
    public ButtonState GetKey(Key key) => ButtonState.From(_now[(int)key], _before[(int)key]);

    public bool AnyKeyHeld => Array.IndexOf(_now, true) >= 0;

    public bool AnyKeyPressedThisFrame => FirstPressedKey() != null;

    /// <summary>The lowest-numbered key that went down this frame, if any.</summary>
    public Key? FirstPressedKey()
    {
        for (int i = 0; i < _now.Length; i++)
            if (_now[i] && !_before[i]) return (Key)i;
        return null;
    }

    private protected override void SampleState(bool connected)
    {
        // Must come before _now is overwritten, or no press or release would show.
        Array.Copy(_now, _before, _now.Length);
        // Losing the keyboard clears _now, so keys held until then read as released this frame.
        if (connected) Array.Copy(Raw.Down, _now, _now.Length);
        else Array.Clear(_now);
    }

    /// <summary>
    /// Holding a key is not use; only a new press can switch a player's scheme.
    /// </summary>
    private protected override bool DetectUse() => AnyKeyPressedThisFrame;
}
