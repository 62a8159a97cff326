using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>One sine of a noise profile: how often it turns (hertz) and how far it reaches on each axis (world units).</summary>
public struct NoiseWave
{
    public NoiseWave(float frequency, float amplitudeX, float amplitudeY)
    {
        Frequency = frequency;
        AmplitudeX = amplitudeX;
        AmplitudeY = amplitudeY;
    }

    [Serialized]
    public float Frequency { get; set; }
    [Serialized]
    public float AmplitudeX { get; set; }
    [Serialized]
    public float AmplitudeY { get; set; }
}
