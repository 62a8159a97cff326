/*
 * Carries out the store's disk operations through System.IO and lets exceptions pass to
 * DesktopBlobStore, which turns them into error results. Replacing a blob takes two calls in
 * order: WriteDurably or CopyDurably fills a temporary file, then Replace renames it.
 */
namespace Orbalux.Games.Storage.Blobs;

internal sealed class PhysicalBlobFileSystem : IBlobFileSystem
{
    public static readonly PhysicalBlobFileSystem Instance = new();

    public bool DirectoryExists(string path) => Directory.Exists(path);

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);

    public IEnumerable<string> EnumerateFiles(string directory) => Directory.EnumerateFiles(directory);

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    public long Length(string path) => new FileInfo(path).Length;

    public void CopyDurably(string source, string destination)
    {
        using var from = new FileStream(source, FileMode.Open, FileAccess.Read, FileShare.Read);
        using var to = new FileStream(destination, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        from.CopyTo(to);
        to.Flush(flushToDisk: true);
    }

    public void WriteDurably(string path, byte[] bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes, 0, bytes.Length);
        // Without this flush, a power cut after the rename could leave the new name on a file
        // whose bytes never landed.
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// A rename only within one volume; across volumes File.Move copies, so source and destination
    /// should share a folder.
    /// </summary>
    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void Delete(string path) => File.Delete(path);
}
