/*
 * Exercises the desktop platform as the process-wide SDK facade hands it out, and the rules that
 * choose its data folder. DesktopSdk.Install puts a platform for a given folder behind
 * OrbaluxGamesSdk.Instance, whose blob store then works in "blobs" below that folder. Installing
 * for another folder replaces the store, but only after the old one's pending writes are done. The
 * installed platform and DesktopDataPaths.Override are static, so a test that changes them affects
 * whatever runs next in the process.
 */
using System.Text;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Platform;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>
/// Keeps these tests from running at the same time as others in the collection, which share the one
/// installed platform.
/// </summary>
[Collection(ProcessWide.Name)]
public class DesktopPlatformTests : PlatformTestBase
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tavorine-data-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        // Also covers a test that failed before its own reset; a leftover override would redirect
        // the data folder of later tests.
        DesktopDataPaths.Override = null;
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
        base.Dispose();
    }

    [Theory]
    [MemberData(nameof(FacadeTests.Features), MemberType = typeof(FacadeTests))]
    public void On_the_desktop_the_blob_store_achievements_telemetry_and_profiles_are_supported(string feature)
    {
        DesktopSdk.Install(_root);
        // The pattern works out the expected flag from the row's name, so one list covers both
        // sides: "Telemetry" must be true, "Stats" must be false.
        Assert.Equal(feature is "BlobStore" or "Achievements" or "Telemetry" or "Profiles", FacadeTests.Flag(OrbaluxGamesSdk.Instance, feature));
        Assert.Equal("unversioned", OrbaluxGamesSdk.Instance.SdkVersion);
    }

    [Fact]
    public void The_desktop_s_pause_page_names_no_platform_SDK()
    {
        DesktopSdk.Install(_root);
        // The version here is "unversioned", as the test above shows, and that has to give an
        // empty line instead of being displayed.
        Assert.Equal("", PlatformVersionLine.Line(OrbaluxGamesSdk.Instance.SdkVersion));
    }

    [Fact]
    public void The_installed_desktop_keeps_save_blobs_in_the_data_folder_and_refuses_other_names()
    {
        DesktopSdk.Install(_root);
        var store = Assert.IsType<DesktopBlobStore>(OrbaluxGamesSdk.Instance.BlobStoreApi);
        Assert.Equal(Path.Combine(_root, "blobs"), store.Folder);

        Assert.Null(Await(store.WritePlayerBlob("TavorineSavedData-1_scene4", new BlobContainer(Encoding.UTF8.GetBytes("{}")))).Error);
        Assert.True(File.Exists(Path.Combine(_root, "blobs", "TavorineSavedData-1_scene4.blob")));
        // "MyNotes" would be harmless as a file name. It is refused because the installed store
        // accepts save blob names only.
        Assert.Equal(ErrorCodes.BlobStore.BlobNameInvalid,
            Await(store.WritePlayerBlob("MyNotes", new BlobContainer([1]))).Error!.code);
    }

    [Fact]
    public void Installing_again_for_another_folder_lets_the_old_writes_land_and_then_switches_the_store()
    {
        var first = Path.Combine(_root, "one");
        var second = Path.Combine(_root, "two");
        DesktopSdk.Install(first);
        var store = Assert.IsType<DesktopBlobStore>(OrbaluxGamesSdk.Instance.BlobStoreApi);
        // Deliberately not awaited, so the write may still be queued when the platform is
        // replaced.
        var pending = store.WritePlayerBlob("TavorineConfig", new BlobContainer(Encoding.UTF8.GetBytes("{\"language\":\"fr\"}")));

        DesktopSdk.Install(first); // the same folder: the same store
        Assert.Same(store, OrbaluxGamesSdk.Instance.BlobStoreApi);
        DesktopSdk.Install(second);

        // Checked without waiting: Install itself must not return before the old store has
        // finished its writes, or the data could be lost with the switch.
        Assert.True(pending.IsCompleted);
        Assert.True(File.Exists(Path.Combine(first, "blobs", "TavorineConfig.blob")));
        var next = Assert.IsType<DesktopBlobStore>(OrbaluxGamesSdk.Instance.BlobStoreApi);
        Assert.Equal(Path.Combine(second, "blobs"), next.Folder);
        Assert.Empty(Await(next.GetPlayerBlobs()).Data);
        // Null gives up the explicit folder. The test only checks that the store has moved away
        // and writes nothing to wherever it now points.
        DesktopSdk.Install(null);
        Assert.NotEqual(Path.Combine(second, "blobs"), ((DesktopBlobStore)OrbaluxGamesSdk.Instance.BlobStoreApi).Folder);
    }

    [Fact]
    public void A_run_reaching_the_facade_while_another_run_installs_its_platform_never_waits_for_ever()
    {
        var first = Path.Combine(_root, "one");
        var second = Path.Combine(_root, "two");
        DesktopSdk.Install(first);
        // one thread makes the facade anew again and again, the other swaps the platform under it; background
        // threads, so two that wait on each other do not keep the test run alive
        bool stop = false;
        var reader = new Thread(() =>
        {
            // The volatile read makes sure the loop sees the flag set by the test thread; a plain
            // read could be kept in a register and loop for ever.
            while (!Volatile.Read(ref stop))
            {
                // Reading and then resetting makes every pass build the facade again, which is the
                // moment that can collide with an installation.
                _ = OrbaluxGamesSdk.Instance;
                OrbaluxGamesSdk.ResetForTests();
            }
        })
        { IsBackground = true };
        var installer = new Thread(() =>
        {
            // Starts with second because first is installed already, so each round really changes
            // the folder. Round 19999 is odd and ends on first.
            for (int i = 0; i < 20000; i++) DesktopSdk.Install(i % 2 == 0 ? second : first);
        })
        { IsBackground = true };
        reader.Start();
        installer.Start();
        // The time limit is how a deadlock shows: Join returns false instead of blocking the test.
        bool done = installer.Join(TimeSpan.FromSeconds(20));
        Volatile.Write(ref stop, true);
        Assert.True(done && reader.Join(TimeSpan.FromSeconds(5)), "the facade and the platform's replacement waited on each other");
        Assert.IsType<DesktopBlobStore>(OrbaluxGamesSdk.Instance.BlobStoreApi);
    }

    /// <summary>
    /// Columns are the explicit folder, XDG_DATA_HOME and the expected result. The explicit folder
    /// wins and is used as it is, while an XDG folder gets "Tavorine" appended. Blank counts as
    /// unset, as the row with two spaces shows.
    /// </summary>
    public static TheoryData<string?, string?, string> Folders => new()
    {
        { "/srv/tavorine", "/xdg", "/srv/tavorine" },
        { null, "/xdg/data", "/xdg/data/Tavorine" },
        { null, "relative/data", "/home/ann/.local/share/Tavorine" }, // a relative XDG folder is invalid
        { null, "", "/home/ann/.local/share/Tavorine" },
        { null, null, "/home/ann/.local/share/Tavorine" },
        { "  ", null, "/home/ann/.local/share/Tavorine" },
    };

    [Theory]
    [MemberData(nameof(Folders))]
    public void The_data_folder_follows_the_user_data_conventions(string? explicitDir, string? xdg, string expected)
    {
        // Outside Linux neither XDG nor the home folder counts, so those rows expect the system's
        // local application data instead. The explicit row holds everywhere.
        if (!OperatingSystem.IsLinux() && explicitDir is not "/srv/tavorine")
            expected = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tavorine");
        // The variables are looked up in this dictionary, so the test neither depends on nor
        // changes the real environment.
        var env = new Dictionary<string, string?> { ["TAVORINE_DATA_DIR"] = explicitDir, ["XDG_DATA_HOME"] = xdg };
        Assert.Equal(expected, DesktopDataPaths.Resolve(k => env.GetValueOrDefault(k), "/home/ann"));
    }

    [Fact]
    public void The_runner_option_overrides_the_folder()
    {
        DesktopDataPaths.Override = _root;
        Assert.Equal(_root, DesktopDataPaths.DataDirectory);
        Assert.Equal(Path.Combine(_root, "blobs"), DesktopDataPaths.BlobDirectory);
        // Without an argument the platform takes its folder from the same override.
        Assert.Equal(Path.Combine(_root, "blobs"), new DesktopSdk().BlobDirectory);
        DesktopDataPaths.Override = null;
        Assert.NotEqual(_root, DesktopDataPaths.DataDirectory);
    }
}
