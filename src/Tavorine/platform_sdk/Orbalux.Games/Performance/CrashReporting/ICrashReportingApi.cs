/*
 * Lets callers leave breadcrumbs and log handled exceptions without knowing the platform.
 */
namespace Orbalux.Games.Performance.CrashReporting;

public interface ICrashReportingApi
{
    void LeaveBreadcrumb(string breadcrumb);

    void LogHandledException(Exception exception);
}
