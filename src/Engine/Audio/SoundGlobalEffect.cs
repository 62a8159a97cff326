namespace Engine.Audio;

/// <summary>What a global parameter does to its bus.</summary>
public enum SoundGlobalEffect
{
    /// <summary>Stored only.</summary>
    None,
    /// <summary>The bus gain is multiplied by the mapped value.</summary>
    Gain,
    /// <summary>A low-pass on the bus, cutoff in Hz = the mapped value (interpolated on a log scale).</summary>
    Lowpass,
}
