/*
 * Exercises CrashReporter without any network: the client factory is replaced by one that records
 * each client it makes. Tests build a ConfiguredReporter with a chosen project id and player id,
 * call Setup, and then look at the recorded client's settings and calls, or at the log. Endpoint,
 * factory and database folder are static, so the constructor sets the first two for each test and
 * Dispose clears all three.
 */
using Orbalux.Games;
using Orbalux.Games.Performance.CrashReporting;

namespace Tavorine.Tests.PlatformSdk;

[Collection(ProcessWide.Name)]
public class CrashReporterTests : PlatformTestBase
{
    private readonly List<RecordingClient> _clients = new();

    public CrashReporterTests()
    {
        // The base ends in a slash because the project id and "/json" are appended to it.
        CrashReporter.EndpointBase = "https://crash.example.test/api/";
        CrashReporter.ClientFactory = settings =>
        {
            // Recording each client in a list lets a test count how many were made as well as
            // inspect them.
            var c = new RecordingClient(settings);
            _clients.Add(c);
            return c;
        };
    }

    public override void Dispose()
    {
        CrashReporter.EndpointBase = null;
        CrashReporter.ClientFactory = null;
        CrashReporter.DatabaseFolder = null;
        base.Dispose();
    }

    [Fact]
    public void Attributes_are_the_seven_config_values_in_order()
    {
        var config = new CrashReporter.Config
        {
            ID = "p", playerID = "player-123456", applicationID = "app", applicationVersion = "1.2",
            applicationBuildVersion = "77", deviceModel = "Pixel", deviceOSVersion = "14", applicationIsInForeground = true,
        };
        // The order of the keys is compared too, not only their presence. Booleans become the .NET
        // texts "True" and "False".
        var map = CrashReporter.ConfigToAttributesDictionary(config);
        Assert.Equal(new[]
        {
            "orbalux.application.foreground", "orbalux.application.version", "orbalux.application.build_version",
            "orbalux.application.id", "orbalux.device.model", "orbalux.device.os_version", "orbalux.player.id",
        }, map.Keys);
        Assert.Equal(new[] { "True", "1.2", "77", "app", "Pixel", "14", "player-123456" }, map.Values);

        config.applicationIsInForeground = false;
        Assert.Equal("False", CrashReporter.ConfigToAttributesDictionary(config)[AttributeKeys.ApplicationForeground]);
        // A null config gives an empty map instead of an exception.
        Assert.Empty(CrashReporter.ConfigToAttributesDictionary(null));
    }

    [Fact]
    public void Setting_up_twice_makes_one_client_at_the_project_address()
    {
        var reporter = new ConfiguredReporter("proj_1", "player-ABCDEFGH");
        reporter.Setup();
        // The second Setup logs its message again, hence the count of 2 below, but keeps the
        // client already made.
        reporter.Setup();

        var client = Assert.Single(_clients);
        Assert.Equal("https://crash.example.test/api/proj_1/json", client.Settings.SubmissionUrl.ToString());
        Assert.True(client.Settings.ReportingEnabled);
        Assert.True(client.Settings.BreadcrumbsEnabled);
        // The native version is an extra attribute given with the settings; it is not among the
        // seven that come from the config.
        Assert.Equal("unknown", client.Settings.Attributes[AttributeKeys.NativeSdkVersion]);
        Assert.Equal(2, LogSink.Messages().Count(m => m == "CrashReporter setup"));

        reporter.LeaveBreadcrumb("entered town");
        reporter.LogHandledException(new InvalidOperationException("oops"));
        Assert.Equal(new[] { "entered town" }, client.Breadcrumbs);
        Assert.Single(client.Sent);
        Assert.Contains("Crash Reporter LeaveBreadcrumb:entered town", LogSink.Messages());
    }

    [Fact]
    public void The_player_id_never_reaches_the_log_whole()
    {
        new ConfiguredReporter("proj", "player-ABCDEFGH").Setup();
        // The id is masked down to its last four characters: "player-ABCDEFGH" appears as
        // "***EFGH".
        Assert.DoesNotContain(LogSink.Messages(), m => m.Contains("player-ABCDEFGH"));
        Assert.Contains(LogSink.Messages(), m => m.Contains("orbalux.player.id=***EFGH"));
    }

    /// <summary>
    /// The first five cases vary the project id: a path, a query, a slash, empty and null. The rest
    /// vary the base: plain http, no closing slash, a query even though it ends in a slash, and
    /// none at all. Each one ends with a log message and no client, not with an exception.
    /// </summary>
    [Theory]
    [InlineData("https://crash.example.test/api/", "../x")]
    [InlineData("https://crash.example.test/api/", "a?b")]
    [InlineData("https://crash.example.test/api/", "a/b")]
    [InlineData("https://crash.example.test/api/", "")]
    [InlineData("https://crash.example.test/api/", null)]
    [InlineData("http://crash.example.test/api/", "proj")]
    [InlineData("https://crash.example.test/api", "proj")]
    [InlineData("https://crash.example.test/api/?k=v/", "proj")]
    [InlineData(null, "proj")]
    public void Without_a_safe_address_no_client_is_made(string? endpoint, string? projectId)
    {
        CrashReporter.EndpointBase = endpoint;
        var reporter = new ConfiguredReporter(projectId, "pid");
        reporter.Setup();
        Assert.Empty(_clients);
        Assert.False(reporter.HasClient);
        Assert.Contains(LogSink.Messages(), m => m.StartsWith("CrashReporter: no client created"));
    }

    [Fact]
    public void A_config_change_updates_the_client_attributes()
    {
        var reporter = new ConfiguredReporter("proj", "pid");
        reporter.Setup();
        reporter.Foreground = false;
        reporter.UpdateCrashReporterConfig();
        // A single update shows that Setup passes its attributes in the settings and does not call
        // SetAttributes as well.
        var update = Assert.Single(_clients[0].AttributeUpdates);
        Assert.Equal("False", update[AttributeKeys.ApplicationForeground]);
        Assert.False(update.ContainsKey(AttributeKeys.NativeSdkVersion)); // the version is given only at set-up
    }

    /// <summary>
    /// Supplies the config from its own fields; Foreground can be changed between calls because the
    /// config is built anew each time it is asked for.
    /// </summary>
    private sealed class ConfiguredReporter(string? projectId, string playerId) : CrashReporter
    {
        public bool Foreground = true;

        public override Config GetCrashReporterConfig() =>
            new() { ID = projectId, playerID = playerId, applicationIsInForeground = Foreground };
    }

    /// <summary>
    /// Keeps what it receives in order and sends nothing, so a test can read back breadcrumbs,
    /// exceptions and attribute maps.
    /// </summary>
    private sealed class RecordingClient(CrashReportClientSettings settings) : ICrashReportClient
    {
        public CrashReportClientSettings Settings { get; } = settings;
        public List<string> Breadcrumbs { get; } = new();
        public List<Exception> Sent { get; } = new();
        public List<IReadOnlyDictionary<string, string?>> AttributeUpdates { get; } = new();

        public void SetAttributes(IReadOnlyDictionary<string, string?> attributes) => AttributeUpdates.Add(attributes);
        public void LeaveBreadcrumb(string message) => Breadcrumbs.Add(message);
        public void Send(Exception exception) => Sent.Add(exception);
    }
}
