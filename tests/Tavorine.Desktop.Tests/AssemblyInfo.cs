namespace Tavorine.Desktop.Tests;

internal static class TestDataFolder
{
    // Runs of the real game save; keep them out of the user's own data folder (child runners inherit this).
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void UseTemporaryDataFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), $"tavorine-desktop-tests-{Environment.ProcessId}");
        Directory.CreateDirectory(dir);
        Environment.SetEnvironmentVariable("TAVORINE_DATA_DIR", dir);
    }
}
