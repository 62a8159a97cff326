namespace Orbalux.Games.Performance.CrashReporting;

/// <summary>The client that stores and sends crash reports (a platform facility; tests use a recording fake).</summary>
public interface ICrashReportClient
{
    void SetAttributes(IReadOnlyDictionary<string, string?> attributes);

    void LeaveBreadcrumb(string message);

    void Send(Exception exception);
}
