/*
 * Stands in for the disk under a blob store so that case-folding behaviour can be tested on any
 * system. Files live in one dictionary with a case-insensitive key, and each entry also carries
 * the spelling it was created with, which is what listing returns. One lock guards folders and
 * files, and byte arrays are copied on the way in and out, so callers cannot change stored
 * content.
 */
using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>
/// An in-memory disk that folds letter case as the usual Windows and macOS disks do: "slot_a.blob" opens the file
/// stored as "Slot_A.blob", which keeps the name it was first created with.
/// </summary>
internal sealed class CaseFoldingFileSystem : IBlobFileSystem
{
    private readonly object _gate = new();
    private readonly HashSet<string> _folders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, (string Name, byte[] Bytes)> _files = new(StringComparer.OrdinalIgnoreCase);

    public bool DirectoryExists(string path) { lock (_gate) return _folders.Contains(path); }

    public void CreateDirectory(string path) { lock (_gate) _folders.Add(path); }

    public IEnumerable<string> EnumerateFiles(string directory)
    {
        lock (_gate)
        {
            if (!_folders.Contains(directory)) throw new DirectoryNotFoundException(directory);
            // Lists direct children only, and ToList finishes the query inside the lock, so a
            // caller can delete files while looping over the result.
            return _files.Values.Select(f => f.Name)
                .Where(n => string.Equals(Path.GetDirectoryName(n), directory, StringComparison.OrdinalIgnoreCase)).ToList();
        }
    }

    public bool FileExists(string path) { lock (_gate) return _files.ContainsKey(path); }

    public byte[] ReadAllBytes(string path)
    {
        lock (_gate) return _files.TryGetValue(path, out var f) ? f.Bytes.ToArray() : throw new FileNotFoundException(path);
    }

    public long Length(string path) => ReadAllBytes(path).Length;

    public void CopyDurably(string source, string destination) => WriteDurably(destination, ReadAllBytes(source));

    public void WriteDurably(string path, byte[] bytes)
    {
        lock (_gate)
        {
            // Writing only creates: a name that differs just in case counts as existing, and
            // overwriting has to go through Replace.
            if (_files.ContainsKey(path)) throw new IOException("exists: " + path);
            _files[path] = (path, bytes.ToArray());
        }
    }

    public void Replace(string source, string destination)
    {
        lock (_gate)
        {
            var moved = _files[source];
            _files.Remove(source);
            // Replacing "slot_a.blob" over a stored "Slot_A.blob" brings the new bytes but keeps
            // the old spelling. The source is removed first, so renaming a file to another casing
            // of itself does take the new spelling.
            string name = _files.TryGetValue(destination, out var old) ? old.Name : destination;
            _files[destination] = (name, moved.Bytes);
        }
    }

    public void Delete(string path) { lock (_gate) _files.Remove(path); }
}
