using Orbalux.Games.Storage.Blobs;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>The real disk, with a journal of every call and a switch to make any step fail.</summary>
internal sealed class FaultyFileSystem : IBlobFileSystem
{
    private readonly IBlobFileSystem _disk = PhysicalBlobFileSystem.Instance;
    private readonly object _gate = new();
    private readonly List<string> _calls = new();

    public List<string> Calls { get { lock (_gate) return _calls.ToList(); } }

    /// <summary>Thrown by the rename step, as if the process died or the disk refused just before it.</summary>
    public Exception? FailReplace;

    /// <summary>Thrown by the durable write after <see cref="BytesBeforeFailing"/> bytes reached the file.</summary>
    public Exception? FailWrite;

    /// <summary>How much of the temporary file exists when the write fails (none: it could not be created).</summary>
    public int? BytesBeforeFailing;

    /// <summary>Held before each durable write, so a test can keep the worker busy.</summary>
    public ManualResetEventSlim? HoldWrites;

    private void Note(string call)
    {
        lock (_gate) _calls.Add(call);
    }

    public bool DirectoryExists(string path) { Note("DirectoryExists"); return _disk.DirectoryExists(path); }

    public void CreateDirectory(string path) { Note("CreateDirectory"); _disk.CreateDirectory(path); }

    public IEnumerable<string> EnumerateFiles(string directory) { Note("EnumerateFiles"); return _disk.EnumerateFiles(directory); }

    public bool FileExists(string path) { Note("FileExists"); return _disk.FileExists(path); }

    public byte[] ReadAllBytes(string path) { Note("ReadAllBytes"); return _disk.ReadAllBytes(path); }

    public long Length(string path) { Note("Length"); return _disk.Length(path); }

    /// <summary>Thrown by the copy of a damaged blob, as a full disk or a read-only folder would.</summary>
    public Exception? FailCopy { get; set; }

    public void CopyDurably(string source, string destination)
    {
        Note("CopyDurably");
        if (FailCopy != null) throw FailCopy;
        _disk.CopyDurably(source, destination);
    }

    public void WriteDurably(string path, byte[] bytes)
    {
        Note("WriteDurably");
        HoldWrites?.Wait(TimeSpan.FromSeconds(10));
        if (FailWrite != null)
        {
            if (BytesBeforeFailing is int n) File.WriteAllBytes(path, bytes.Take(n).ToArray());
            throw FailWrite;
        }
        _disk.WriteDurably(path, bytes);
    }

    public void Replace(string source, string destination)
    {
        Note("Replace");
        if (FailReplace != null) throw FailReplace;
        _disk.Replace(source, destination);
    }

    public void Delete(string path) { Note("Delete"); _disk.Delete(path); }
}
