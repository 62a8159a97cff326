namespace Orbalux.Games.Performance.CrashReporting;

public partial class CrashReporter
{
    /// <summary>What the platform tells about the application, the device and the player.</summary>
    [Serializable]
    public class Config
    {
        public string? ID;
        public string? playerID;
        public string? applicationID;
        public string? applicationVersion;
        public string? applicationBuildVersion;
        public string? deviceModel;
        public string? deviceOSVersion;
        public bool applicationIsInForeground;
    }
}
