namespace Engine.Audio;

/// <summary>
/// A parameter an event declares: its default, range and effect. The effect value is the parameter's position
/// in [Min, Max] mapped linearly onto [MapFrom, MapTo] (by default the value itself).
/// </summary>
public sealed class SoundParameterDescription
{
    internal SoundParameterDescription(string name, float defaultValue, float min, float max,
        SoundParameterTarget target, string? layer, float mapFrom, float mapTo)
    {
        Name = name;
        Default = defaultValue;
        Min = min;
        Max = max;
        Target = target;
        Layer = layer;
        MapFrom = mapFrom;
        MapTo = mapTo;
    }

    public string Name { get; }
    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    public SoundParameterTarget Target { get; }
    /// <summary>The layer a <see cref="SoundParameterTarget.LayerVolume"/> parameter acts on.</summary>
    public string? Layer { get; }
    public float MapFrom { get; }
    public float MapTo { get; }

    internal int LayerIndex = -1;

    /// <summary>The effect value for <paramref name="value"/> (clamped to the range).</summary>
    public float Map(float value)
    {
        float t = Max > Min ? Math.Clamp((value - Min) / (Max - Min), 0f, 1f) : 0f;
        return MapFrom + (MapTo - MapFrom) * t;
    }
}
