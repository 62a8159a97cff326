namespace Engine.Audio;

/// <summary>
/// A loaded sound project file (one bank): buses, global parameters and events with their recipes.
/// Read with <see cref="Load"/> or <see cref="Parse"/>; a bad file throws <see cref="SoundProjectException"/>.
/// </summary>
public sealed class SoundProject
{
    internal SoundProject(string bank, string file, IReadOnlyList<SoundBusDescription> buses,
        IReadOnlyList<SoundGlobalParameterDescription> globals, IReadOnlyDictionary<string, SoundEventDescription> events)
    {
        Bank = bank;
        File = file;
        BusList = buses;
        GlobalParameters = globals;
        Events = events;
    }

    public string Bank { get; }
    public string File { get; }
    public IReadOnlyList<SoundGlobalParameterDescription> GlobalParameters { get; }
    public IReadOnlyDictionary<string, SoundEventDescription> Events { get; }
    public IEnumerable<string> BusPaths => BusList.Select(b => b.Path);

    internal IReadOnlyList<SoundBusDescription> BusList { get; }

    public static SoundProject Load(string path)
    {
        string json;
        try { json = System.IO.File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new SoundProjectException(path, "file", $"cannot be read ({ex.Message})");
        }
        return Parse(json, path);
    }

    /// <summary>Reads a project from JSON text; <paramref name="fileName"/> is only used in error messages.</summary>
    public static SoundProject Parse(string json, string fileName) => SoundProjectReader.Read(json, fileName);
}
