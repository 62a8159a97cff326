namespace Engine.Audio;

/// <summary>What every sound parameter declares: its name, default and range, and the span its effect covers.</summary>
public abstract class SoundParameterRange
{
    private protected SoundParameterRange(string name, float defaultValue, float min, float max, float mapFrom, float mapTo)
    {
        Name = name;
        Default = defaultValue;
        Min = min;
        Max = max;
        MapFrom = mapFrom;
        MapTo = mapTo;
    }

    public string Name { get; }
    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    public float MapFrom { get; }
    public float MapTo { get; }

    /// <summary>Where <paramref name="value"/> lies in [Min, Max], clamped to 0..1.</summary>
    protected float Position(float value) => Max > Min ? Math.Clamp((value - Min) / (Max - Min), 0f, 1f) : 0f;

    /// <summary>The effect value for <paramref name="value"/>: its position mapped linearly onto [MapFrom, MapTo].</summary>
    public virtual float Map(float value) => MapFrom + (MapTo - MapFrom) * Position(value);
}
