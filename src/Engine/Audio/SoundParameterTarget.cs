namespace Engine.Audio;

/// <summary>What an event parameter changes in the mix.</summary>
public enum SoundParameterTarget
{
    /// <summary>Nothing; the value is only stored (the game may still read it back).</summary>
    None,
    /// <summary>The event's gain is multiplied by the mapped value.</summary>
    Gain,
    /// <summary>Every layer is transposed by the mapped value, in semitones.</summary>
    Pitch,
    /// <summary>One named layer's gain is multiplied by the mapped value.</summary>
    LayerVolume,
}
