namespace Engine.Audio;

/// <summary>
/// A parameter an event declares: its default, range and effect. The effect value is the parameter's position
/// in [Min, Max] mapped linearly onto [MapFrom, MapTo] (by default the value itself).
/// </summary>
public sealed class SoundParameterDescription : SoundParameterRange
{
    internal SoundParameterDescription(string name, float defaultValue, float min, float max,
        SoundParameterTarget target, string? layer, float mapFrom, float mapTo)
        : base(name, defaultValue, min, max, mapFrom, mapTo)
    {
        Target = target;
        Layer = layer;
    }

    public SoundParameterTarget Target { get; }
    /// <summary>The layer a <see cref="SoundParameterTarget.LayerVolume"/> parameter acts on.</summary>
    public string? Layer { get; }

    internal int LayerIndex = -1;
}
