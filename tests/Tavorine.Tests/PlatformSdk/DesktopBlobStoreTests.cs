/*
 * Exercises DesktopBlobStore on a real folder below the temp path, with a FaultyFileSystem in
 * between that can fail, stall or record file operations. Tests usually get their store from
 * Store(), issue operations that return tasks, and unwrap these with Await; failures come back as
 * an error code in the result, not as an exception. Faults are set on the shared _fs field after
 * the store is made and act on the operations that follow, so a test first writes good data, then
 * sets the fault, then checks what survived on the disk.
 */
using System.Text;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Persistence;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>
/// xUnit runs the tests of one collection one after another. The tests here need that, because they
/// swap the static DesktopBlobStore.Clock and read the shared LogSink.
/// </summary>
[Collection(ProcessWide.Name)]
public class DesktopBlobStoreTests : PlatformTestBase
{
    /// <summary>
    /// Only a path is built here and nothing is created. Tests rely on that when they check that
    /// the store left no folder behind, and the GUID keeps one test instance from seeing another's
    /// files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tavorine-blobs-" + Guid.NewGuid().ToString("N"));
    private readonly FaultyFileSystem _fs = new();

    /// <summary>
    /// One level below _root, so a test can tell "the blob folder was not made" from "nothing at
    /// all was made".
    /// </summary>
    private string Folder => Path.Combine(_root, "blobs");

    /// <summary>
    /// Each call makes a new store over the same folder and the same _fs. Tests of the limits pass
    /// small numbers, the others keep the store's defaults.
    /// </summary>
    private DesktopBlobStore Store(int maxBytes = DesktopBlobStore.DefaultMaxBlobBytes, int maxCount = DesktopBlobStore.DefaultMaxBlobCount) =>
        new(Folder, SaveBlobNames.IsSaveBlobName, _fs) { MaxBlobBytes = maxBytes, MaxBlobCount = maxCount };

    public override void Dispose()
    {
        // Directory.Delete throws for a path that does not exist, and a test whose operations were
        // all refused never makes the folder.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// For reads that are expected to succeed: error and conflict are checked first, so a failed
    /// read shows up as a failed assertion and not as a null reference in the decoding.
    /// </summary>
    private static string Text(OrbaluxResult<ReadPlayerBlobResult> read)
    {
        Assert.Null(read.Error);
        Assert.Null(read.Data.Conflict);
        return Encoding.UTF8.GetString(read.Data.BlobContainer!.Blob!);
    }

    /// <summary>
    /// Looks at the disk directly, past _fs, so it adds nothing to _fs.Calls. The names are sorted
    /// because Directory.GetFiles promises no order, and a missing folder counts as no files.
    /// </summary>
    private string[] FilesOnDisk() =>
        Directory.Exists(Folder) ? Directory.GetFiles(Folder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray() : [];

    [Fact]
    public void Blobs_are_written_listed_read_replaced_and_deleted()
    {
        var store = Store();
        Assert.Empty(Await(store.GetPlayerBlobs()).Data);
        Assert.False(Directory.Exists(Folder)); // listing does not create the folder

        Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData-1_general", new BlobContainer(Bytes("{\"a\":1}")))).Error);
        Assert.Null(Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("{}"), "ignored timestamp"))).Error);
        Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData2_scene5", new BlobContainer(Bytes("[]")))).Error);

        var list = Await(store.GetPlayerBlobs());
        Assert.Null(list.Error);
        // The comparison depends on position: the names come back sorted, with TavorineConfig
        // first although it was written second.
        Assert.Equal(new[] { "TavorineConfig", "TavorineSavedData-1_general", "TavorineSavedData2_scene5" }, list.Data);
        Assert.Equal("{\"a\":1}", Text(Await(store.ReadPlayerBlob("TavorineSavedData-1_general"))));

        Assert.Null(Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("{\"language\":\"fr\"}")))).Error);
        Assert.Equal("{\"language\":\"fr\"}", Text(Await(store.ReadPlayerBlob("TavorineConfig"))));

        var deleted = Await(store.DeletePlayerBlob("TavorineConfig"));
        Assert.Null(deleted.Error);
        Assert.Null(deleted.Data.Conflict);
        Assert.Equal(new[] { "TavorineSavedData-1_general", "TavorineSavedData2_scene5" }, Await(store.GetPlayerBlobs()).Data);
        // On the disk a blob is its name plus ".blob"; the delete has removed the file itself and
        // not just the entry in the list.
        Assert.Equal(new[] { "TavorineSavedData-1_general.blob", "TavorineSavedData2_scene5.blob" }, FilesOnDisk());
    }

    [Fact]
    public void A_missing_blob_is_reported_as_not_found()
    {
        var store = Store();
        // Nothing has been written yet, so the folder is missing too. That must give the same code
        // as a missing file in an existing folder, for reading and for deleting.
        Assert.Equal(ErrorCodes.BlobStore.BlobNameNotFound, Await(store.ReadPlayerBlob("TavorineSavedData1_general")).Error!.code);
        Assert.Equal(ErrorCodes.BlobStore.BlobNameNotFound, Await(store.DeletePlayerBlob("TavorineSavedData1_scene3")).Error!.code);
        Assert.Null(Await(store.ReadPlayerBlob("TavorineConfig")).Data);
    }

    /// <summary>
    /// Covers several kinds of refusal: no name, path parts and separators, an embedded NUL, an
    /// extension, wrong case, device names and excess length. Others are near misses of valid
    /// names: slots 0 and 4 are refused while -1, 1, 2 and 3 are accepted in other tests, and
    /// "scene02" fails where "scene2" passes.
    /// </summary>
    public static TheoryData<string?> BadNames => new()
    {
        null, "", "../x", "TavorineConfig/../../etc", "..", "/etc/passwd", "C:\\x", "TavorineConfig\\..\\x",
        "TavorineConfig.blob", "TavorineConfig\0", "tavorineconfig", "TavorineSavedData0_general",
        "TavorineSavedData4_general", "TavorineSavedData1_scene02", "CON", "NUL.txt", "notes",
        new string('a', 101),
    };

    [Theory]
    [MemberData(nameof(BadNames))]
    public void Names_that_are_not_save_blobs_are_refused_without_touching_the_disk(string? name)
    {
        var store = Store();
        // Every operation that takes a name here has to check it, so all four run with the same
        // bad one. The null-forgiving operator only quiets the compiler; the null row really
        // passes null.
        var results = new OrbaluxError?[]
        {
            Await(store.WritePlayerBlob(name!, new BlobContainer(Bytes("x")))).Error,
            Await(store.ReadPlayerBlob(name!)).Error,
            Await(store.DeletePlayerBlob(name!)).Error,
            Await(store.ResolveConflict(name!, ConflictResolution.KeepLocal)).Error,
        };
        Assert.All(results, e => Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid, e!.code));
        // No recorded call means the name was refused before any file operation, so a path such as
        // "../x" never reaches the file system.
        Assert.Empty(_fs.Calls);
        Assert.False(Directory.Exists(_root));
        Assert.Equal("ErrorBlobStoreBlobNameInvalid", ErrorCodeStrings.GetErrorString(new OrbaluxResult(results[0])));
    }

    [Theory]
    [InlineData("CON")]
    [InlineData("nul")]
    [InlineData("Aux")]
    [InlineData("PRN")]
    [InlineData("COM1")]
    [InlineData("lpt9")]
    public void Without_a_name_policy_windows_device_names_are_still_refused(string name)
    {
        // With null as the policy only the store's own name check is left. It has to ignore case,
        // as the rows "nul" and "Aux" show.
        var store = new DesktopBlobStore(Folder, null, _fs);
        Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid, Await(store.WritePlayerBlob(name, new BlobContainer(Bytes("x")))).Error!.code);
        Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid, Await(store.ReadPlayerBlob(name)).Error!.code);
        Assert.Empty(_fs.Calls);
        Assert.True(DesktopBlobStore.IsSafeName(name + "_1")); // only the device names themselves
    }

    [Fact]
    public void A_failed_rename_leaves_the_old_blob_whole_and_no_temporary_file()
    {
        var store = Store();
        Assert.Null(Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("old")))).Error);

        // Set only after "old" is stored. The fault hits the last step, when the new bytes are
        // already in a temporary file, so the store has to keep the old blob and also remove that
        // file.
        _fs.FailReplace = new IOException("device went away");
        var write = Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("new and longer"))));

        Assert.Equal(ErrorCodes.Common.DiskAccess, write.Error!.code);
        Assert.Contains("TavorineConfig", write.Error.message);
        // Cleared before reading back, so that the checks below see what the failed write left and
        // not a further fault.
        _fs.FailReplace = null;
        Assert.Equal("old", Text(Await(store.ReadPlayerBlob("TavorineConfig"))));
        Assert.Equal(new[] { "TavorineConfig.blob" }, FilesOnDisk());
    }

    public static TheoryData<string, int?> WriteFailures => new()
    {
        { "disk full", 5 },          // part of the temporary file is on the disk
        { "read-only folder", null }, // the temporary file cannot even be created
    };

    [Theory]
    [MemberData(nameof(WriteFailures))]
    public void A_failed_write_leaves_the_old_blob_whole_and_keeps_the_payload_out_of_the_log(string failure, int? bytesWritten)
    {
        var store = Store();
        Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer(Bytes("old")))).Error);

        // The two exception types share no base below SystemException, so handling IOException
        // alone would miss the second. Both must end as the same DiskAccess code.
        _fs.FailWrite = failure == "disk full"
            ? new IOException("No space left on device")
            : new UnauthorizedAccessException("Access to the path is denied.");
        // With 5 there is a partial temporary file for the store to remove, with null there is
        // none. FilesOnDisk below expects the same single blob in both cases.
        _fs.BytesBeforeFailing = bytesWritten;
        var write = Await(store.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer(Bytes("SECRET-PAYLOAD-0123456789"))));

        Assert.Equal(ErrorCodes.Common.DiskAccess, write.Error!.code);
        _fs.FailWrite = null;
        Assert.Equal("old", Text(Await(store.ReadPlayerBlob("TavorineSavedData1_general"))));
        Assert.Equal(new[] { "TavorineSavedData1_general.blob" }, FilesOnDisk());
        // The warning has to name the blob and the error, which is enough to trace the failure,
        // while the next check keeps the blob's content out of every logged message.
        Assert.Contains(LogSink.Messages(Engine.Core.LogLevel.Warning), m => m.Contains("TavorineSavedData1_general") && m.Contains("ErrorCommonDiskAccess"));
        Assert.DoesNotContain(LogSink.Messages(), m => m.Contains("SECRET"));
    }

    [Fact]
    public void A_crash_between_writing_and_renaming_leaves_the_old_blob_and_the_leftover_is_cleared()
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, "TavorineConfig.blob"), "old");
        // Laid out by hand as an interrupted write would leave it: the blob's file name, a token
        // and ".tmp". It must exist before the store is made, and it must be neither listed nor
        // read in place of the blob.
        File.WriteAllText(Path.Combine(Folder, "TavorineConfig.blob.0A1B2C3D4E5F.tmp"), "half of the ne");

        var store = Store();
        Assert.Equal(new[] { "TavorineConfig" }, Await(store.GetPlayerBlobs()).Data);
        Assert.Equal("old", Text(Await(store.ReadPlayerBlob("TavorineConfig"))));
        Assert.Equal(new[] { "TavorineConfig.blob" }, FilesOnDisk());
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_the_write_as_a_disk_error()
    {
        // A regular file where the folder should be: refused even to a privileged user.
        Directory.CreateDirectory(_root);
        // The file occupies the very path the store needs as a folder. The store below gets no
        // _fs, so the error comes from the real file system.
        File.WriteAllText(Folder, "not a folder");
        var store = new DesktopBlobStore(Folder, SaveBlobNames.IsSaveBlobName);

        var write = Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("{}"))));
        Assert.Equal(ErrorCodes.Common.DiskAccess, write.Error!.code);
        Assert.Equal("not a folder", File.ReadAllText(Folder));
    }

    [Fact]
    public void Operations_finish_in_the_order_they_were_issued()
    {
        var store = Store();
        using var hold = new ManualResetEventSlim(false);
        // Writes block until hold is set. The first write therefore stalls, and whatever is issued
        // after it has to queue up behind it.
        _fs.HoldWrites = hold;

        // Issued without waiting: the read must see the second write, the list both blobs.
        var first = store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("one")));
        var second = store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("two")));
        var other = store.WritePlayerBlob("TavorineSavedData3_general", new BlobContainer(Bytes("g")));
        var read = store.ReadPlayerBlob("TavorineConfig");
        var list = store.GetPlayerBlobs();
        var delete = store.DeletePlayerBlob("TavorineSavedData3_general");
        var readGone = store.ReadPlayerBlob("TavorineSavedData3_general");
        // Gives the store time to run something out of turn. If readGone were complete now, it
        // would have overtaken the blocked writes.
        Thread.Sleep(20);
        Assert.False(first.IsCompleted);
        Assert.False(readGone.IsCompleted);

        // Must come before the first Await, which would otherwise wait for a write that cannot
        // proceed.
        hold.Set();
        Assert.Equal("two", Text(Await(read)));
        // The list was issued before the delete, so it still has to show the blob that is gone by
        // the time readGone runs.
        Assert.Equal(new[] { "TavorineConfig", "TavorineSavedData3_general" }, Await(list).Data);
        Assert.Equal(ErrorCodes.BlobStore.BlobNameNotFound, Await(readGone).Error!.code);
        // No further waiting is needed: readGone was issued last, so once it is done the others
        // have to be done as well.
        Assert.All(new Task[] { first, second, other, read, list, delete }, t => Assert.True(t.IsCompleted));
    }

    [Fact]
    public async Task Each_operation_finishes_only_after_all_issued_before_it()
    {
        var store = Store();
        var operations = new List<Task>();
        var checks = new List<Task>();
        var completedBefore = new bool[60];
        // Cycles through write, read and list: 0 writes scene0, 1 reads scene0, 2 lists, 3 writes
        // scene3. The results are not looked at, only the order in which the tasks complete.
        for (int i = 0; i < 60; i++)
        {
            // A for loop has one variable for all its rounds, so a continuation that captured i
            // could store its answer under a later index.
            int index = i;
            var t = (i % 3) switch
            {
                0 => (Task)store.WritePlayerBlob("TavorineSavedData2_scene" + i, new BlobContainer([(byte)i])),
                1 => store.ReadPlayerBlob("TavorineSavedData2_scene" + (i - 1)),
                _ => store.GetPlayerBlobs(),
            };
            // A snapshot, because the loop goes on adding to operations while continuations run on
            // other threads.
            var earlier = operations.ToArray();
            checks.Add(t.ContinueWith(_ => completedBefore[index] = earlier.All(e => e.IsCompleted)));
            operations.Add(t);
        }
        // The time limit turns a stuck queue into a failed test instead of a run that never ends.
        await Task.WhenAll(checks).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(store.WaitForPendingOperations(TimeSpan.FromSeconds(1)));
        // Index 0 is left out because it has nothing before it: All over an empty array is true
        // whatever the store does.
        Assert.All(completedBefore.Where((_, i) => i > 0), Assert.True);
    }

    [Fact]
    public void Size_and_count_limits_are_reported_and_nothing_is_stored()
    {
        var store = Store(maxBytes: 4, maxCount: 2);
        // Five bytes against a limit of four. The "1234" below is exactly at the limit and has to
        // pass, so the limit is inclusive.
        Assert.Equal(ErrorCodes.BlobStore.BlobSizeLimitExceeded,
            Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("12345")))).Error!.code);
        Assert.Empty(FilesOnDisk());

        Assert.Null(Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("1234")))).Error);
        Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer(Bytes("1")))).Error);
        // A third name with two blobs stored is one too many. Replacing TavorineConfig afterwards
        // adds no name, so the count does not stand in its way.
        Assert.Equal(ErrorCodes.BlobStore.BlobLimitExceeded,
            Await(store.WritePlayerBlob("TavorineSavedData2_general", new BlobContainer(Bytes("1")))).Error!.code);
        Assert.Null(Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("4321")))).Error); // replacing is fine
        Assert.Equal(2, FilesOnDisk().Length);
    }

    [Fact]
    public void A_null_blob_is_stored_as_zero_bytes_and_a_missing_container_is_an_error()
    {
        var store = Store();
        Assert.Null(Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(null))).Error);
        // A null payload reads back as an empty array and not as null, so a reader cannot tell the
        // two apart. A null container is a different case and gives an error result without
        // throwing.
        Assert.Empty(Await(store.ReadPlayerBlob("TavorineConfig")).Data.BlobContainer!.Blob!);
        Assert.Equal(ErrorCodes.Common.Internal, Await(store.WritePlayerBlob("TavorineConfig", null!)).Error!.code);
    }

    [Fact]
    public void The_bytes_are_taken_when_the_write_is_issued()
    {
        var store = Store();
        using var hold = new ManualResetEventSlim(false);
        // Keeps the write from finishing while the caller changes its array. Had the store kept a
        // reference to the array, the read below would give "Xirst".
        _fs.HoldWrites = hold;
        var payload = Bytes("first");
        var write = store.WritePlayerBlob("TavorineConfig", new BlobContainer(payload));
        payload[0] = (byte)'X';
        hold.Set();
        Assert.Null(Await(write).Error);
        Assert.Equal("first", Text(Await(store.ReadPlayerBlob("TavorineConfig"))));
    }

    [Fact]
    public void Files_that_are_not_save_blobs_are_never_listed()
    {
        Directory.CreateDirectory(Folder);
        // Each file fails for a reason of its own: a foreign extension, a name the policy refuses,
        // something after ".blob", slot 7, and no extension at all.
        foreach (var file in new[] { "notes.txt", "evil.blob", "TavorineConfig.blob.bak", "TavorineSavedData7_general.blob", "TavorineConfig" })
            File.WriteAllText(Path.Combine(Folder, file), "x");
        // A directory with a perfectly valid blob name; the listing has to take files only.
        Directory.CreateDirectory(Path.Combine(Folder, "TavorineSavedData1_general.blob"));
        File.WriteAllText(Path.Combine(Folder, "TavorineSavedData1_scene2.blob"), "x");

        Assert.Equal(new[] { "TavorineSavedData1_scene2" }, Await(Store().GetPlayerBlobs()).Data);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the disks of Windows and macOS: "slot_a.blob" opens "Slot_A.blob"
    public void Without_a_name_policy_names_differing_only_in_case_are_refused(bool caseFoldingDisk)
    {
        var store = new DesktopBlobStore(Folder, null, caseFoldingDisk ? new CaseFoldingFileSystem() : _fs);
        Assert.Null(Await(store.WritePlayerBlob("Slot_A", new BlobContainer(Bytes("1")))).Error);
        // The second spelling is refused on both kinds of disk, so the outcome does not depend on
        // whether the disk itself would treat the two as one file.
        Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid, Await(store.WritePlayerBlob("slot_a", new BlobContainer(Bytes("2")))).Error!.code);
        Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid, Await(store.WritePlayerBlob("slot.a", new BlobContainer(Bytes("2")))).Error!.code);
        // Here the code is "not found" and not "invalid", and the delete must not reach the blob
        // through the other spelling; the read of "Slot_A" below proves it is still there.
        Assert.Equal(ErrorCodes.BlobStore.BlobNameNotFound, Await(store.ReadPlayerBlob("slot_a")).Error!.code);
        Assert.Equal(ErrorCodes.BlobStore.BlobNameNotFound, Await(store.DeletePlayerBlob("slot_a")).Error!.code);
        Assert.Equal("1", Text(Await(store.ReadPlayerBlob("Slot_A"))));
        Assert.Equal(new[] { "Slot_A" }, Await(store.GetPlayerBlobs()).Data);
    }

    [Fact]
    public void Conflicts_never_arise_on_one_device()
    {
        var store = Store();
        // Succeeds although no blob of that name has been written, so a caller may resolve without
        // checking first.
        Assert.Null(Await(store.ResolveConflict("TavorineConfig", ConflictResolution.KeepRemote)).Error);
        Assert.Null(Await(store.WritePlayerBlob("TavorineConfig", new BlobContainer(Bytes("{}")))).Data.Conflict);
        var read = Await(store.ReadPlayerBlob("TavorineConfig")).Data;
        Assert.Null(read.Conflict);
        Assert.Null(read.BlobContainer!.ServerSyncTimestamp);
    }

    [Fact]
    public void A_blob_larger_than_any_save_is_refused_without_being_read()
    {
        Directory.CreateDirectory(Folder);
        var path = Path.Combine(Folder, "TavorineSavedData1_general.blob");
        // SetLength gives a file of 65537 bytes, one above the limit, without writing any content.
        using (var f = File.Create(path)) f.SetLength(64 * 1024 + 1);
        var read = Await(Store(maxBytes: 64 * 1024).ReadPlayerBlob("TavorineSavedData1_general"));

        Assert.Equal(ErrorCodes.BlobStore.BlobSizeLimitExceeded, read.Error!.code);
        // The size has to be checked before loading: the call that would pull the whole file into
        // memory must not appear among the recorded ones.
        Assert.DoesNotContain("ReadAllBytes", _fs.Calls);
    }

    [Fact]
    public void A_damaged_blob_is_copied_beside_itself_once_per_content_and_the_copy_is_no_blob()
    {
        var store = Store();
        // The clock is static and shared by all stores, hence the finally that puts the real one
        // back. Fixing it makes the names predictable: 21:05:09 on 27 December 2026 becomes
        // "20261227-210509".
        DesktopBlobStore.Clock = () => new DateTime(2026, 12, 27, 21, 5, 9, DateTimeKind.Utc);
        try
        {
            Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer(Bytes("{\"last_sa")))).Error);
            var first = Await(store.KeepDamagedCopy("TavorineSavedData1_general"));
            Assert.Equal("TavorineSavedData1_general.damaged-20261227-210509", first.Data);
            Assert.Equal(first.Data, Await(store.KeepDamagedCopy("TavorineSavedData1_general")).Data); // seen again: the same copy

            // other damaged bytes in the same second get a copy of their own
            Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer(Bytes("{{{")))).Error);
            // The time part is taken already, so the name gets "-2". Without that the first copy
            // would be overwritten, and the read below checks that it still holds its own bytes.
            Assert.Equal("TavorineSavedData1_general.damaged-20261227-210509-2", Await(store.KeepDamagedCopy("TavorineSavedData1_general")).Data);

            Assert.Equal("{\"last_sa", File.ReadAllText(Path.Combine(Folder, first.Data!)));
            Assert.Equal(new[] { "TavorineSavedData1_general" }, Await(store.GetPlayerBlobs()).Data);

            // a disk that refuses the copy says so
            _fs.FailCopy = new IOException("No space left on device");
            // New content is needed to reach the fault, since bytes that were copied before just
            // give back the name of the existing copy.
            Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer(Bytes("}")))).Error);
            Assert.Equal(ErrorCodes.Common.DiskAccess, Await(store.KeepDamagedCopy("TavorineSavedData1_general")).Error!.code);
            // FailCopy is still set, yet a blob that does not exist is reported as missing and not
            // as a disk error.
            Assert.Equal(ErrorCodes.BlobStore.BlobNameNotFound, Await(store.KeepDamagedCopy("TavorineSavedData2_general")).Error!.code);
        }
        finally { DesktopBlobStore.Clock = () => DateTime.UtcNow; }
    }
}
