using System.Globalization;
using Engine.Core;

namespace Tavorine.Platform;

/// <summary>
/// A small file of the desktop services in the data folder: written whole through a temporary file and a rename,
/// so a crash leaves the old content or the new, and set aside as <c>&lt;name&gt;.corrupt</c> when it does not read.
/// </summary>
internal static class LocalDataFile
{
    public const string CorruptExtension = ".corrupt";

    /// <summary>Replaces the file's content in one step; the folder is made when missing.</summary>
    public static void WriteAtomically(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        string temp = path + "." + Guid.NewGuid().ToString("N")[..12] + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            temp = null!;
        }
        finally
        {
            if (temp != null) TryDelete(temp);
        }
    }

    /// <summary>Moves a file that does not read aside (never over an earlier copy) and says where; null when it could not be moved.</summary>
    public static string? SetAside(string path, string why)
    {
        string copy = path + CorruptExtension;
        for (int n = 2; File.Exists(copy); n++) copy = path + CorruptExtension + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, copy);
            Log.Error($"{path} could not be read ({why}); it is kept as {Path.GetFileName(copy)} and a new one is started.");
            return copy;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({why}) and could not be set aside ({ex.Message}); it is left as it is.");
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
