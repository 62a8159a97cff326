/*
 * Checks how the crash reporter is set up from the Java configuration, and that the platform
 * facade still works when that set-up or the first init fails. The constructor points
 * CrashReporter at a test endpoint and a factory that records each client it makes; Dispose clears
 * both again. Tests call SetupCrashReporter on the Sdk directly, or register a platform and let
 * OrbaluxGamesSdk.Instance start it. Because these hooks and the platform are static, the class
 * runs in the process-wide collection, and SdkProvider is reset before and after each test.
 */
using Orbalux.Games;
using Orbalux.Games.JavaBridge;
using Orbalux.Games.Performance.CrashReporting;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Development.FakeJava;

namespace Tavorine.Tests.AndroidBridge;

/// <summary>The crash reporter's endpoint and client and the provider's platform are shared by the whole process.</summary>
[Collection(ProcessWide.Name)]
public class AndroidCrashAndProviderTests : AndroidTestBase
{
    /// <summary>
    /// Clients made by the factory in this test. Its count tells whether set-up got as far as
    /// making one.
    /// </summary>
    private readonly List<Client> _clients = new();

    public AndroidCrashAndProviderTests()
    {
        // Drops any platform left from earlier, so the facade is built from what this test
        // registers.
        SdkProvider.ResetForTests();
        CrashReporter.EndpointBase = "https://crash.example.test/api/";
        CrashReporter.ClientFactory = settings =>
        {
            var c = new Client(settings);
            // The lock lets the factory run on whichever thread performs the set-up.
            lock (_clients) _clients.Add(c);
            return c;
        };
    }

    public override void Dispose()
    {
        base.Dispose();
        // The statics outlive this instance. Left set, they would send later clients into a
        // finished test's list.
        CrashReporter.EndpointBase = null;
        CrashReporter.ClientFactory = null;
        SdkProvider.ResetForTests();
    }

    [Fact]
    public void Set_up_takes_its_attributes_from_the_Java_config_and_the_native_version()
    {
        Java.SdkVersion = "5.0.1";
        Sdk.SetupCrashReporter();

        var client = Assert.Single(_clients);
        // The address is the endpoint base, then the configuration's project id, then json. The
        // project id thus becomes part of a path, which is why its form matters in the bad
        // configuration cases.
        Assert.Equal("https://crash.example.test/api/tavorine-dev/json", client.Settings.SubmissionUrl.ToString());
        Assert.Equal("5.0.1", client.Settings.Attributes[AttributeKeys.NativeSdkVersion]);
        // Attributes are strings, so a bool appears as .NET prints it: True or False with a
        // capital.
        Assert.Equal("True", client.Settings.Attributes[AttributeKeys.ApplicationForeground]);
        Assert.Equal(FakeQzDruvoSdk.PlayerId, client.Settings.Attributes[AttributeKeys.PlayerID]);
        Assert.Equal("Fake Device", client.Settings.Attributes[AttributeKeys.DeviceModel]);
        Assert.IsType<AndroidCrashReporter>(Sdk.crashReporter);
        // The full player id goes out as an attribute but must not appear in the log.
        Assert.DoesNotContain(FakeQzDruvoSdk.PlayerId, AllLog);
    }

    [Fact]
    public void A_config_change_on_a_Java_thread_updates_the_attributes()
    {
        Sdk.SetupCrashReporter();
        JavaSdk.ChangeCrashConfig(FakeJava.CrashConfig("tavorine-dev", FakeQzDruvoSdk.PlayerId, foreground: false));
        // The change is delivered asynchronously, so the update list may only be read after this
        // wait.
        Assert.True(Java.WaitForDeliveries(TimeSpan.FromSeconds(10)));

        var update = Assert.Single(Assert.Single(_clients).AttributeUpdates);
        Assert.Equal("False", update[AttributeKeys.ApplicationForeground]);
        // Reading the configuration afresh must agree with the update that was pushed.
        Assert.Equal("False", CrashReporter.ConfigToAttributesDictionary(Sdk.crashReporter!.GetCrashReporterConfig())[AttributeKeys.ApplicationForeground]);
    }

    [Fact]
    public void Set_up_twice_makes_one_client_and_listens_once()
    {
        Sdk.SetupCrashReporter();
        // The repeated call goes to the reporter itself, and must neither register a second
        // listener nor read the configuration again.
        Sdk.crashReporter!.Setup();
        Assert.Single(_clients);
        Assert.Single(Java.CallsTo("registerCrashReporterConfigChangeListener"));
        Assert.Single(Java.CallsTo("getCrashReporterConfig"));
        Assert.IsType<AndroidConfigChangeListener>(JavaSdk.ConfigListener);
    }

    /// <summary>Crash configurations that must not make a client; the platform starts all the same.</summary>
    public static TheoryData<string, string?> BadProjectIds => new()
    {
        { "a Java null configuration", null },
        { "a project id that climbs out of the path", "../x" },
        { "a project id with a query", "a?b" },
        { "an empty project id", "" },
    };

    [Theory]
    [MemberData(nameof(BadProjectIds))]
    public void A_bad_crash_config_makes_no_client_and_the_facade_lives(string what, string? projectId)
    {
        // The case is picked by its description: the word null in it selects a null configuration.
        // A new case whose text contains that word would never use its project id.
        JavaSdk.CrashConfig = what.Contains("null", StringComparison.Ordinal) ? null : FakeJava.CrashConfig(projectId, "p-1234", true);
        SdkProvider.UsePlatform(() => Sdk);

        // First use of the facade starts the platform, crash reporter included, so a throw during
        // set-up would surface here.
        var facade = OrbaluxGamesSdk.Instance;
        Assert.Empty(_clients);
        Assert.Equal("3.2.0-fake", facade.SdkVersion);
        Assert.True(facade.IsBlobStoreFeatureSupported());
        Assert.Null(Await(facade.BlobStoreApi.GetPlayerBlobs()).Error);
        // breadcrumbs without a client go nowhere and throw nothing
        facade.CrashReportingApi.LeaveBreadcrumb("b");
    }

    [Fact]
    public void A_failed_init_during_start_up_leaves_the_facade_alive_and_the_next_use_tries_again()
    {
        // Init fails while the facade starts. The crash reporter's set-up is the first to meet it
        // and turns it into a warning.
        Java.Answer("init", _ => throw new JavaBridgeException("java.lang.IllegalStateException: not yet"));
        SdkProvider.UsePlatform(() => new AndroidSdk(Java));
        var facade = OrbaluxGamesSdk.Instance;
        Assert.True(LogSink.Contains("the crash reporter could not be set up", Engine.Core.LogLevel.Warning));

        Java.ClearAnswer("init");
        Assert.True(facade.IsAchievementsFeatureSupported());
        // The read happens only if the write succeeded; otherwise the value is null and the
        // comparison with the byte 7 fails.
        Assert.Equal(new byte[] { 7 }, Await(facade.BlobStoreApi.WritePlayerBlob("TavorineSavedData1_general", new BlobContainer([7])))
            .Error is null ? Await(facade.BlobStoreApi.ReadPlayerBlob("TavorineSavedData1_general")).Data.BlobContainer!.Blob : null);
        // One Java object came from the failed start and one from the retry. The later calls share
        // the second.
        Assert.Equal(2, Java.SdkObjectsMade);
    }

    /// <summary>
    /// A client that records its settings and attribute updates and sends nothing anywhere.
    /// </summary>
    private sealed class Client(CrashReportClientSettings settings) : ICrashReportClient
    {
        public CrashReportClientSettings Settings { get; } = settings;
        public List<IReadOnlyDictionary<string, string?>> AttributeUpdates { get; } = new();

        public void SetAttributes(IReadOnlyDictionary<string, string?> attributes)
        {
            // Updates may arrive on a delivery thread, so adding to the list is guarded.
            lock (AttributeUpdates) AttributeUpdates.Add(attributes);
        }

        public void LeaveBreadcrumb(string message) { }

        public void Send(Exception exception) { }
    }
}
