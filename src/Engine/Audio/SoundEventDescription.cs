namespace Engine.Audio;

/// <summary>One event of the sound project: where it is routed, how long it lasts, its parameters and recipe.</summary>
public sealed class SoundEventDescription
{
    private readonly Dictionary<string, int> _parameterIndex;

    internal SoundEventDescription(string path, string file, string busPath, bool isLoop, int lengthSamples,
        float release, float gain, SoundParameterDescription[] parameters, SoundLayer[] layers)
    {
        Path = path;
        SourceFile = file;
        BusPath = busPath;
        IsLoop = isLoop;
        LengthSamples = lengthSamples;
        ReleaseSeconds = release;
        Gain = gain;
        ParameterArray = parameters;
        Layers = layers;
        _parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < parameters.Length; i++) _parameterIndex[parameters[i].Name] = i;
    }

    public string Path { get; }
    /// <summary>The project file that declared the event.</summary>
    public string SourceFile { get; }
    public string BusPath { get; }
    public bool IsLoop { get; }
    /// <summary>Length in seconds: one pass of the timeline (the loop length of a looping event).</summary>
    public float LengthSeconds => LengthSamples / (float)SoundSystem.SampleRate;
    public int LengthMs => (int)(LengthSamples * 1000L / SoundSystem.SampleRate);
    /// <summary>The authored fade-out time of a stop that allows fade-out.</summary>
    public float ReleaseSeconds { get; }
    public float Gain { get; }
    public IReadOnlyList<SoundParameterDescription> Parameters => ParameterArray;

    internal int LengthSamples { get; }
    internal SoundParameterDescription[] ParameterArray { get; }
    internal SoundLayer[] Layers { get; }

    public bool HasParameter(string name) => _parameterIndex.ContainsKey(name);

    internal int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    public override string ToString() => Path;
}
