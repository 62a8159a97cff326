namespace Orbalux.Games.Performance.CrashReporting;

/// <summary>How a crash-report client is created: where reports go, where they wait, and their attributes.</summary>
public sealed class CrashReportClientSettings
{
    public CrashReportClientSettings(Uri submissionUrl, string? databasePath, IReadOnlyDictionary<string, string?> attributes)
    {
        SubmissionUrl = submissionUrl;
        DatabasePath = databasePath;
        Attributes = attributes;
    }

    public Uri SubmissionUrl { get; }
    public bool ReportingEnabled { get; init; } = true;
    public string? DatabasePath { get; }
    public bool BreadcrumbsEnabled { get; init; } = true;
    public IReadOnlyDictionary<string, string?> Attributes { get; }
}
