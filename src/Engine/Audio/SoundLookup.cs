namespace Engine.Audio;

/// <summary>The outcome of looking an event reference up in the loaded project.</summary>
public enum SoundLookup
{
    Found,
    /// <summary>The reference holds no path.</summary>
    EmptyPath,
    /// <summary>The path names no event of any loaded bank.</summary>
    UnknownEvent,
}
