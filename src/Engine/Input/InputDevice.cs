namespace Engine.Input;

/// <summary>
/// A device the input system samples once per frame. A backend (or a test) writes the device's raw state between
/// frames; everything else reads the sampled state, which stays the same for the whole frame.
/// </summary>
public abstract class InputDevice
{
    private protected InputDevice(DeviceKind kind, string displayName)
    {
        Kind = kind;
        DisplayName = displayName;
    }

    /// <summary>Unique within the input system, in the order devices were added.</summary>
    public int Id { get; internal set; }

    public DeviceKind Kind { get; }

    /// <summary>Name shown to the player; for a gamepad the backend sets the product name.</summary>
    public string DisplayName { get; set; }

    /// <summary>Connected as of this frame's sample.</summary>
    public bool Connected { get; private set; }

    /// <summary>
    /// The player deliberately used the device this frame: a key or button went down, a stick crossed
    /// <see cref="Gamepad.UseThreshold"/>, the mouse wheel turned or a touch began. Moving the mouse alone does not count,
    /// so a mouse nudged on the desk does not pull a gamepad player back to the keyboard scheme.
    /// </summary>
    public bool WasUsedThisFrame { get; private set; }

    private protected abstract bool RawConnected { get; }

    private bool _sampled;

    /// <summary>Connected now, or (before the first sample) about to be: what pairing a player may rely on.</summary>
    internal bool IsAvailable => _sampled ? Connected : RawConnected;

    /// <summary>Takes the raw state as this frame's state; tells whether the connection changed.</summary>
    internal DeviceChange? Sample()
    {
        _sampled = true;
        bool was = Connected;
        bool now = RawConnected;
        Connected = now;
        SampleState(now);
        WasUsedThisFrame = now && DetectUse();
        if (now == was) return null;
        return now ? DeviceChange.Reconnected : DeviceChange.Disconnected;
    }

    /// <summary>Copies raw state into the frame state; a disconnected device reads as if at rest.</summary>
    private protected abstract void SampleState(bool connected);

    private protected abstract bool DetectUse();

    public override string ToString() => $"{DisplayName} ({Kind} #{Id})";
}
