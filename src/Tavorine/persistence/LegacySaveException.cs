namespace Tavorine.Persistence;

/// <summary>An old local save file that is not a saved game; the message names the file and what is wrong.</summary>
public sealed class LegacySaveException(string file, string why) : Exception($"{file} is not a saved game: {why}.")
{
    public string File { get; } = file;
}
