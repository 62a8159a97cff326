/*
 * Locates the sound folder under the content root and bank files within it, answering null instead
 * of throwing when a folder or file is absent.
 */
namespace Engine.Audio;

/// <summary>Finds the bank files: content/sound of the checkout, wherever the program runs from.</summary>
internal static class SoundContent
{
    public static string? FindSoundDirectory()
    {
        var root = Engine.Scenes.ContentRoot.TryGetPath();
        if (root == null) return null;
        var d = Path.Combine(root, "sound");
        return Directory.Exists(d) ? d : null;
    }

    public static string? FindBankFile(string directory, string bank)
    {
        if (!Directory.Exists(directory)) return null;
        string wanted = bank + ".json";
        // Ignoring case can match several files on a case-sensitive disk; ordinal sorting makes
        // the choice repeatable.
        return Directory.EnumerateFiles(directory, "*.json")
            .Where(f => string.Equals(Path.GetFileName(f), wanted, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
