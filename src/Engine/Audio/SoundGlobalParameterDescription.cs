namespace Engine.Audio;

/// <summary>A parameter of the whole project, with its default and an optional effect on one bus.</summary>
public sealed class SoundGlobalParameterDescription
{
    internal SoundGlobalParameterDescription(string name, float defaultValue, float min, float max,
        SoundGlobalEffect effect, string? bus, float mapFrom, float mapTo)
    {
        Name = name;
        Default = defaultValue;
        Min = min;
        Max = max;
        Effect = effect;
        Bus = bus;
        MapFrom = mapFrom;
        MapTo = mapTo;
    }

    public string Name { get; }
    public float Default { get; }
    public float Min { get; }
    public float Max { get; }
    public SoundGlobalEffect Effect { get; }
    public string? Bus { get; }
    public float MapFrom { get; }
    public float MapTo { get; }

    /// <summary>The effect value for <paramref name="value"/>; cutoffs move on a log scale so the sweep sounds even.</summary>
    public float Map(float value)
    {
        float t = Max > Min ? Math.Clamp((value - Min) / (Max - Min), 0f, 1f) : 0f;
        if (Effect == SoundGlobalEffect.Lowpass && MapFrom > 0f && MapTo > 0f)
            return MapFrom * MathF.Pow(MapTo / MapFrom, t);
        return MapFrom + (MapTo - MapFrom) * t;
    }
}
