using System.Text;

namespace Orbalux.Games.Performance.CrashReporting;

/// <summary>
/// Sets up the crash-report client and passes breadcrumbs and handled exceptions to it. The base class is what
/// platforms without a crash service hold: it is created but never set up there.
/// </summary>
public partial class CrashReporter
{
    /// <summary>Base address of the crash-report service; the project id and "/json" are appended. Must be https and end in "/".</summary>
    public static string? EndpointBase { get; set; }

    /// <summary>Folder where reports wait to be sent.</summary>
    public static string? DatabaseFolder { get; set; }

    /// <summary>Makes the client; without one set-up creates none.</summary>
    public static Func<CrashReportClientSettings, ICrashReportClient>? ClientFactory { get; set; }

    protected ICrashReportClient? client;

    public bool HasClient => client != null;

    public virtual void Setup()
    {
        QzLog.Log("CrashReporter setup");
        if (client != null) return;

        var config = GetCrashReporterConfig();
        var attributes = ConfigToAttributesDictionary(config);
        attributes[AttributeKeys.NativeSdkVersion] = GetNativeSdkVersion();
        LogAttributes(attributes);

        if (!TryBuildSubmissionUrl(EndpointBase, config?.ID, out var url, out var why))
        {
            QzLog.Log("CrashReporter: no client created: " + why);
            return;
        }
        if (ClientFactory == null)
        {
            QzLog.Log("CrashReporter: no client created: no crash-report client on this platform");
            return;
        }
        client = ClientFactory(new CrashReportClientSettings(url, DatabaseFolder, attributes));
    }

    public virtual Config? GetCrashReporterConfig() => new() { ID = "projectId", playerID = "playerId" };

    public virtual string GetNativeSdkVersion() => "unknown";

    public void UpdateCrashReporterConfig()
    {
        var config = GetCrashReporterConfig();
        client?.SetAttributes(ConfigToAttributesDictionary(config));
    }

    public void LeaveBreadcrumb(string message)
    {
        client?.LeaveBreadcrumb(message);
        QzLog.Log("Crash Reporter LeaveBreadcrumb:" + message);
    }

    public void LogHandledException(Exception exception)
    {
        client?.Send(exception);
        QzLog.Log("Crash Reporter LogHandledException: " + exception);
    }

    public static Dictionary<string, string?> ConfigToAttributesDictionary(Config? config)
    {
        var map = new Dictionary<string, string?>();
        if (config == null) return map;
        map[AttributeKeys.ApplicationForeground] = config.applicationIsInForeground ? "True" : "False";
        map[AttributeKeys.ApplicationVersion] = config.applicationVersion;
        map[AttributeKeys.ApplicationBuildVersion] = config.applicationBuildVersion;
        map[AttributeKeys.ApplicationId] = config.applicationID;
        map[AttributeKeys.DeviceModel] = config.deviceModel;
        map[AttributeKeys.DeviceOSVersion] = config.deviceOSVersion;
        map[AttributeKeys.PlayerID] = config.playerID;
        return map;
    }

    /// <summary>One line with every attribute; the player id only by its last characters.</summary>
    public static void LogAttributes(IReadOnlyDictionary<string, string?> attributes)
    {
        var line = new StringBuilder("CrashReporter attributes:");
        foreach (var (key, value) in attributes)
        {
            var shown = key == AttributeKeys.PlayerID ? QzLog.RedactId(value) : value ?? "null";
            line.Append(' ').Append(key).Append('=').Append(shown).Append(';');
        }
        QzLog.Log(line.ToString());
    }

    /// <summary>
    /// The submission address, only from an https base ending in "/" and a project id of letters, digits, '_'
    /// and '-', so a bad id can never point the reports (and the player id in them) somewhere else.
    /// </summary>
    public static bool TryBuildSubmissionUrl(string? endpointBase, string? projectId, out Uri url, out string reason)
    {
        url = null!;
        if (string.IsNullOrEmpty(endpointBase) || !endpointBase.EndsWith('/')
            || !Uri.TryCreate(endpointBase, UriKind.Absolute, out var baseUri) || baseUri.Scheme != Uri.UriSchemeHttps
            || !string.IsNullOrEmpty(baseUri.Query) || !string.IsNullOrEmpty(baseUri.Fragment))
        {
            reason = "the crash-report endpoint is not an https address ending in '/'";
            return false;
        }
        if (string.IsNullOrEmpty(projectId) || !projectId.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
        {
            reason = "the crash-report project id is missing or not plain letters, digits, '_' and '-'";
            return false;
        }
        url = new Uri(endpointBase + projectId + "/json", UriKind.Absolute);
        reason = "";
        return true;
    }
}
