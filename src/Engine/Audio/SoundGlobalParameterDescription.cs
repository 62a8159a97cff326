namespace Engine.Audio;

/// <summary>A parameter of the whole project, with its default and an optional effect on one bus.</summary>
public sealed class SoundGlobalParameterDescription : SoundParameterRange
{
    internal SoundGlobalParameterDescription(string name, float defaultValue, float min, float max,
        SoundGlobalEffect effect, string? bus, float mapFrom, float mapTo)
        : base(name, defaultValue, min, max, mapFrom, mapTo)
    {
        Effect = effect;
        Bus = bus;
    }

    public SoundGlobalEffect Effect { get; }
    public string? Bus { get; }

    /// <summary>Cutoffs move on a log scale so the sweep sounds even; everything else maps linearly.</summary>
    public override float Map(float value)
    {
        if (Effect == SoundGlobalEffect.Lowpass && MapFrom > 0f && MapTo > 0f)
            return MapFrom * MathF.Pow(MapTo / MapFrom, Position(value));
        return base.Map(value);
    }
}
