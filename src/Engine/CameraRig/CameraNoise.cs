using System.Numerics;
using Engine.Core;
using Engine.Scenes;

namespace Engine.CameraRig;

/// <summary>
/// Shakes the virtual camera on the same object while that camera is live: each update adds an offset of
/// <see cref="AmplitudeGain"/> times the profile's sum of sines to the state's correction. Phases are drawn
/// from <see cref="GameRandom"/>'s looks stream the first time the noise runs, so a seeded run shakes the same way.
/// The noise clock runs at <see cref="FrequencyGain"/> times camera time and only while the camera is live.
/// </summary>
public sealed class CameraNoise : Component
{
    private float[] _phases = Array.Empty<float>();
    private NoiseProfile? _phasesFor;
    private double _time;

    /// <summary>Scales the offset; 0 means no shake. A shake helper writes it each frame.</summary>
    [Serialized]
    public float AmplitudeGain { get; set; } = 1f;

    /// <summary>Scales how fast the noise moves; changing it never jumps the offset.</summary>
    [Serialized]
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>The waves; none set means <see cref="NoiseProfile.CreateDefault"/>'s shake.</summary>
    [Serialized]
    public NoiseProfile? Profile { get; set; }

    /// <summary>The offset of the last update.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Moves the noise clock on by <paramref name="deltaTime"/> and returns the new offset.</summary>
    internal Vector2 Advance(float deltaTime)
    {
        var profile = Profile ?? NoiseProfile.Builtin;
        var waves = profile.Waves;
        if (!ReferenceEquals(_phasesFor, profile) || _phases.Length != waves.Count * 2) DrawPhases(profile);
        _time += deltaTime * FrequencyGain;

        float gain = AmplitudeGain;
        if (gain == 0f || waves.Count == 0)
        {
            Offset = Vector2.Zero;
            return Offset;
        }
        float x = 0f, y = 0f;
        for (int i = 0; i < waves.Count; i++)
        {
            var w = waves[i];
            // keep the angle small in double so a long run does not lose precision
            double turns = _time * w.Frequency;
            float angle = (float)((turns - Math.Floor(turns)) * 2.0 * Math.PI);
            x += w.AmplitudeX * MathF.Sin(angle + _phases[2 * i]);
            y += w.AmplitudeY * MathF.Sin(angle + _phases[2 * i + 1]);
        }
        Offset = new Vector2(x * gain, y * gain);
        return Offset;
    }

    private void DrawPhases(NoiseProfile profile)
    {
        _phasesFor = profile;
        _phases = new float[profile.Waves.Count * 2];
        for (int i = 0; i < _phases.Length; i++) _phases[i] = GameRandom.LookRange(0f, 2f * MathF.PI);
    }
}
