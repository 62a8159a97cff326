namespace Orbalux.Games.Performance.CrashReporting;

/// <summary>Breadcrumbs and handled exceptions for the crash reporter of the Android platform (none when its set-up failed).</summary>
public sealed class AndroidCrashReportingApi : ICrashReportingApi
{
    private readonly PlatformSdk _platform;

    public AndroidCrashReportingApi(PlatformSdk platform)
    {
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
    }

    public CrashReporter? crashReporter => _platform.crashReporter;

    public void LeaveBreadcrumb(string breadcrumb) => crashReporter?.LeaveBreadcrumb(breadcrumb);

    public void LogHandledException(Exception exception) => crashReporter?.LogHandledException(exception);
}
