using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>
/// The shape of a camera shake: a few sines per axis, summed with phases drawn once per noise component.
/// The offset never exceeds the sum of the amplitudes on an axis (times the noise's amplitude gain).
/// A data asset, so several cameras can share one file ("data/camera/shake").
/// </summary>
public sealed class NoiseProfile : DataAsset
{
    internal static readonly NoiseProfile Builtin = CreateDefault();

    [Serialized]
    public List<NoiseWave> Waves { get; set; } = new();

    /// <summary>A quick, tight shake: about 0.16 units at most on x and 0.15 on y at gain 1.</summary>
    public static NoiseProfile CreateDefault() => new()
    {
        Waves = { new NoiseWave(4.1f, 0.08f, 0.06f), new NoiseWave(9.3f, 0.05f, 0.06f), new NoiseWave(17.7f, 0.03f, 0.03f) },
    };

    /// <summary>The largest offset the profile can give on x and on y at amplitude gain 1.</summary>
    public (float X, float Y) Reach
    {
        get
        {
            float x = 0f, y = 0f;
            foreach (var w in Waves)
            {
                x += MathF.Abs(w.AmplitudeX);
                y += MathF.Abs(w.AmplitudeY);
            }
            return (x, y);
        }
    }
}
