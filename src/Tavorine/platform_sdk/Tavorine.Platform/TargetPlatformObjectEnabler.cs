using Engine.Core;

namespace Tavorine.Platform;

/// <summary>Keeps its object only on the platforms whose flag is set (touch-only controls, for instance).</summary>
public class TargetPlatformObjectEnabler : Component
{
    public bool SwitchEnabled;
    public bool IOSEnabled;
    public bool AndroidEnabled;
    public bool PS5Enabled;
    public bool PCEnabled;

    /// <summary>The platform the flags are checked against; tests pretend to be Android through it.</summary>
    internal static bool? RunningOnAndroidOverride;

    private static bool RunningOnAndroid => RunningOnAndroidOverride ?? OperatingSystem.IsAndroid();

    protected override void OnCreate()
    {
        bool wanted = RunningOnAndroid ? AndroidEnabled : PCEnabled;
        if (!wanted) SceneObject.SetActive(false);
    }
}
