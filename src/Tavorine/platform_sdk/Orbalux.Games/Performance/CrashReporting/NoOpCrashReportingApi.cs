/*
 * Accepts crash-reporting calls and drops them; PlatformSdk also reads this type as "not
 * supported".
 */
namespace Orbalux.Games.Performance.CrashReporting;

public class NoOpCrashReportingApi : ICrashReportingApi
{
    public void LeaveBreadcrumb(string breadcrumb) { }

    public void LogHandledException(Exception exception) { }
}
