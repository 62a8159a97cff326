/*
 * Holds the keys under which crash-report attributes are stored.
 * CrashReporter.ConfigToAttributesDictionary fills them from a Config, except NativeSdkVersion,
 * which Setup adds itself. LogAttributes also compares against PlayerID to decide which value to
 * shorten, so that key must stay the one used for the player id.
 */
namespace Orbalux.Games.Performance.CrashReporting;

/// <summary>Names of the attributes that tag every crash report.</summary>
public static class AttributeKeys
{
    public static readonly string NativeSdkVersion = "orbalux.native_sdk_version";
    public static readonly string PlayerID = "orbalux.player.id";
    public static readonly string ApplicationForeground = "orbalux.application.foreground";
    public static readonly string ApplicationVersion = "orbalux.application.version";
    public static readonly string ApplicationBuildVersion = "orbalux.application.build_version";
    public static readonly string ApplicationId = "orbalux.application.id";
    public static readonly string DeviceModel = "orbalux.device.model";
    public static readonly string DeviceOSVersion = "orbalux.device.os_version";
}
