using Engine.Core;
using Engine.UI;
using Orbalux.Games;

namespace Tavorine.Platform;

/// <summary>
/// Names the platform SDK the run is on (its version as the platform reports it), for bug reports from a pause screen.
/// A platform with no native SDK to name (the desktop) leaves the line empty: the game's own version is in the corner.
/// </summary>
public sealed class PlatformVersionLine : Component
{
    protected override void OnEnable()
    {
        var text = GetComponent<UIText>();
        if (text == null)
        {
            Log.Error($"PlatformVersionLine on '{SceneObject.Path}' has no UIText to fill.", this);
            return;
        }
        text.Text = Line(OrbaluxGamesSdk.Instance.SdkVersion, this);
    }

    /// <summary>The line for a reported SDK version: empty when there is none to name.</summary>
    public static string Line(string? sdkVersion, object? context = null) =>
        string.IsNullOrWhiteSpace(sdkVersion) || sdkVersion == PlatformSdk.Unversioned
            ? ""
            : Localization.Get("menu.platform_sdk", context) + " " + sdkVersion;
}
