namespace Engine.Audio;

/// <summary>
/// Attack, decay, sustain level and release of one note (or of a whole layer). The gate is how long the note
/// is held; the release runs from the level reached at the gate down to silence.
/// </summary>
internal readonly record struct SoundEnvelope(float Attack, float Decay, float Sustain, float Release)
{
    public static readonly SoundEnvelope Default = new(0.005f, 0.05f, 1f, 0.05f);

    public float Evaluate(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (Release <= 0f) return 0f;
        float r = 1f - (t - gate) / Release;
        return r <= 0f ? 0f : Held(gate) * r;
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Decay) return 1f - (1f - Sustain) * (t / Decay);
        return Sustain;
    }
}
