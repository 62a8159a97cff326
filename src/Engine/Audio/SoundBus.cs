namespace Engine.Audio;

/// <summary>
/// A mixing group: its volume, a mute and a stop for every event routed to it or to a bus below it.
/// Device ports ("port:/...") are valid buses on which nothing is mixed. An unknown path gives an invalid
/// bus whose calls do nothing.
/// </summary>
public sealed class SoundBus
{
    private readonly SoundSystem? _system;
    private float _volume;

    internal SoundBus(SoundSystem? system, string path, float volume, bool isPort, SoundBus? parent)
    {
        _system = system;
        Path = path;
        _volume = volume;
        IsPort = isPort;
        Parent = parent;
        Depth = parent == null ? 0 : parent.Depth + 1;
    }

    internal static SoundBus Invalid(string path) => new(null, path, 0f, false, null);

    public string Path { get; }
    public bool IsValid => _system != null;
    public bool IsPort { get; }

    /// <summary>The bus's own volume, read back exactly as set (focus mute never changes it).</summary>
    public float Volume
    {
        get => IsValid ? _volume : 0f;
        set { if (IsValid && !float.IsNaN(value)) _volume = value; }
    }

    public bool Mute { get; set; }

    public void StopAllEvents(SoundStopMode mode)
    {
        _system?.StopAllOnBus(this, mode);
    }

    internal SoundBus? Parent { get; }
    internal int Depth { get; }
    internal bool Contains(SoundBus bus)
    {
        for (var b = bus; b != null; b = b.Parent) if (ReferenceEquals(b, this)) return true;
        return false;
    }

    // ---- mix state ----
    internal float[] Buffer = System.Array.Empty<float>();
    internal float PreviousGain = float.NaN; // none yet: the first block starts at its gain
    internal float LowpassL1, LowpassL2, LowpassR1, LowpassR2;
    internal SoundGlobalParameterState[] GainEffects = System.Array.Empty<SoundGlobalParameterState>();
    internal SoundGlobalParameterState[] LowpassEffects = System.Array.Empty<SoundGlobalParameterState>();

    public override string ToString() => IsValid ? Path : $"{Path} (invalid)";
}
