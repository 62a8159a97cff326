namespace Engine.Audio;

/// <summary>
/// One oscillator of an event's recipe, resolved to sample positions at load. A layer either plays one
/// continuous tone over its span (with a frequency sweep) or a note list (a melody at the event's tempo).
/// </summary>
internal sealed class SoundLayer
{
    public string Name = "";
    public Waveform Wave;
    public float Gain = 1f;
    public float Pan;
    public SoundEnvelope Envelope = SoundEnvelope.Default;

    // span on the event's timeline, in samples
    public int StartSample;
    public int EndSample;
    public float GateSeconds;       // continuous layers: how long the envelope is held

    // continuous tone: a sweep from Freq to FreqEnd over SweepSeconds
    public float Freq;
    public float FreqEnd;
    public float SweepSeconds;
    public bool ExponentialSweep = true;

    public float DetuneRatio = 1f;
    public float VibratoRate;
    public float VibratoDepth;      // semitones

    public float Lowpass;           // Hz, 0 = off
    public float LowpassEnd;
    public float Highpass;          // Hz, 0 = off

    // melody: sounding notes only, sorted; rests are gaps
    public int[]? NoteStart;        // samples from the layer start
    public int[]? NoteEnd;          // where the note's tail is cut (next note or the layer end)
    public float[]? NoteGate;       // seconds held
    public float[]? NoteFreq;

    public bool IsMelody => NoteStart != null;
}
