namespace Engine.Audio;

/// <summary>Finds the bank files: content/sound of the checkout, wherever the program runs from.</summary>
internal static class SoundContent
{
    public static string? FindSoundDirectory()
    {
        string? env = Environment.GetEnvironmentVariable("TAVORINE_CONTENT");
        if (!string.IsNullOrEmpty(env))
        {
            string d = Path.Combine(env, "sound");
            if (Directory.Exists(d)) return d;
        }
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content", "sound");
                if (Directory.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    public static string? FindBankFile(string directory, string bank)
    {
        if (!Directory.Exists(directory)) return null;
        string wanted = bank + ".json";
        return Directory.EnumerateFiles(directory, "*.json")
            .Where(f => string.Equals(Path.GetFileName(f), wanted, StringComparison.OrdinalIgnoreCase))
            .OrderBy(f => f, StringComparer.Ordinal)
            .FirstOrDefault();
    }
}
