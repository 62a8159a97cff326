/*
 * Tests how DesktopBlobStore treats a second copy of a blob lying beside it under RemoteExtension.
 * StoreWith writes one or both files before the store is created, and each test then reads, writes
 * or settles through the store and checks the files on disk. While the copies differ, both reading
 * and writing answer with a conflict; ResolveConflict leaves one file, after which reads work
 * again.
 */
using System.Text;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Persistence;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>Another device's copy laid beside a blob: the store answers a conflict until it is settled.</summary>
[Collection(ProcessWide.Name)]
public class DesktopBlobConflictTests : PlatformTestBase
{
    private const string Name = "TavorineSavedData1_general";
    /// <summary>
    /// A new GUID for each test instance keeps runs from seeing each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tavorine-conflicts-" + Guid.NewGuid().ToString("N"));

    private string Folder => Path.Combine(_root, "blobs");
    private string BlobFile => Path.Combine(Folder, Name + DesktopBlobStore.FileExtension);
    private string RemoteFile => Path.Combine(Folder, Name + DesktopBlobStore.RemoteExtension);

    public override void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    /// <summary>
    /// Lays out the folder by hand, our copy as the blob and theirs beside it if given, and opens a
    /// store that accepts only save blob names.
    /// </summary>
    private DesktopBlobStore StoreWith(string ours, string? theirs)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(BlobFile, ours);
        // Fixed write times in UTC, because the conflict reports each file's time as its
        // ServerSyncTimestamp and the test compares the exact text.
        File.SetLastWriteTimeUtc(BlobFile, new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Utc));
        if (theirs != null)
        {
            File.WriteAllText(RemoteFile, theirs);
            File.SetLastWriteTimeUtc(RemoteFile, new DateTime(2026, 12, 2, 18, 30, 5, DateTimeKind.Utc));
        }
        return new DesktopBlobStore(Folder, SaveBlobNames.IsSaveBlobName);
    }

    [Fact]
    public async Task A_differing_copy_beside_a_blob_makes_reads_and_writes_answer_a_conflict_with_both_copies()
    {
        var store = StoreWith("ours", "theirs");

        var read = (await store.ReadPlayerBlob(Name));
        // A conflict is not an error: Error stays null, the container is null as well, and both
        // copies come in Conflict.
        Assert.Null(read.Error);
        Assert.Null(read.Data.BlobContainer);
        var conflict = read.Data.Conflict!;
        Assert.Equal("ours", Encoding.UTF8.GetString(conflict.Local!.Blob!));
        Assert.Equal("theirs", Encoding.UTF8.GetString(conflict.Remote!.Blob!));
        Assert.Equal("2026-12-01 10:00:00 UTC", conflict.Local.ServerSyncTimestamp);
        Assert.Equal("2026-12-02 18:30:05 UTC", conflict.Remote.ServerSyncTimestamp);

        var write = (await store.WritePlayerBlob(Name, new BlobContainer(Encoding.UTF8.GetBytes("newer"))));
        Assert.Null(write.Error);
        Assert.NotNull(write.Data.Conflict);
        // The write was refused without touching the file, so "newer" is stored nowhere until the
        // conflict is settled.
        Assert.Equal("ours", File.ReadAllText(BlobFile));
        // the other copy is never listed as a blob of its own
        Assert.Equal([Name], (await store.GetPlayerBlobs()).Data);
    }

    /// <summary>
    /// Only the content decides: the two files here have different write times, yet equal bytes let
    /// the read and the write through.
    /// </summary>
    [Fact]
    public async Task A_copy_equal_to_the_blob_is_no_conflict()
    {
        var store = StoreWith("same", "same");
        Assert.Equal("same", Encoding.UTF8.GetString((await store.ReadPlayerBlob(Name)).Data.BlobContainer!.Blob!));
        Assert.Null((await store.WritePlayerBlob(Name, new BlobContainer(Encoding.UTF8.GetBytes("same")))).Data.Conflict);
    }

    /// <summary>
    /// KeepLocal leaves the blob as it was, and KeepRemote puts the other copy's content into the
    /// blob's own file. In both cases the file beside it goes, since leaving it there would raise
    /// the conflict again after KeepLocal.
    /// </summary>
    [Theory]
    [InlineData(ConflictResolution.KeepLocal, "ours")]
    [InlineData(ConflictResolution.KeepRemote, "theirs")]
    public async Task Settling_keeps_the_chosen_copy_and_removes_the_other(ConflictResolution resolution, string kept)
    {
        var store = StoreWith("ours", "theirs");

        Assert.Null((await store.ResolveConflict(Name, resolution)).Error);

        Assert.False(File.Exists(RemoteFile));
        Assert.Equal(kept, File.ReadAllText(BlobFile));
        Assert.Equal(kept, Encoding.UTF8.GetString((await store.ReadPlayerBlob(Name)).Data.BlobContainer!.Blob!));
        // The blob file must be the only one left, with no temporary file from the swap.
        Assert.Equal([Name + DesktopBlobStore.FileExtension], Directory.GetFiles(Folder).Select(Path.GetFileName));
        // settling a blob that has no other copy changes nothing
        Assert.Null((await store.ResolveConflict(Name, resolution)).Error);
        Assert.Equal(kept, File.ReadAllText(BlobFile));
    }
}
