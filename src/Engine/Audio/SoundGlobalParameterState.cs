/*
 * Pairs a global parameter's fixed description with its current value, a plain mutable field that
 * starts at the declared default.
 */
namespace Engine.Audio;

/// <summary>The current value of one global parameter.</summary>
internal sealed class SoundGlobalParameterState
{
    public SoundGlobalParameterState(SoundGlobalParameterDescription description)
    {
        Description = description;
        Value = description.Default;
    }

    public SoundGlobalParameterDescription Description { get; }
    public float Value;
}
