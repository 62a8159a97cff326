namespace Orbalux.Games.Storage.Blobs;

/// <summary>The few disk operations the desktop store needs, so tests can make any one of them fail.</summary>
internal interface IBlobFileSystem
{
    bool DirectoryExists(string path);
    void CreateDirectory(string path);
    IEnumerable<string> EnumerateFiles(string directory);
    bool FileExists(string path);
    byte[] ReadAllBytes(string path);

    /// <summary>The file's size in bytes.</summary>
    long Length(string path);

    /// <summary>Copies a file to a new name (never over an existing file) and flushes the copy to the disk.</summary>
    void CopyDurably(string source, string destination);

    /// <summary>Creates a new file with the bytes and flushes it to the disk before returning.</summary>
    void WriteDurably(string path, byte[] bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    void Delete(string path);

    /// <summary>When the file was last written, in UTC.</summary>
    DateTime LastWriteUtc(string path) => File.GetLastWriteTimeUtc(path);
}
