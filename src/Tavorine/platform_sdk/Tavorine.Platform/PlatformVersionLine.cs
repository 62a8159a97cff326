using Engine.Core;
using Engine.UI;
using Orbalux.Games;

namespace Tavorine.Platform;

/// <summary>Names the platform SDK the run is on (its version as the platform reports it), for bug reports from a pause screen.</summary>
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
        text.Text = Localization.Get("menu.platform_sdk", this) + " " + OrbaluxGamesSdk.Instance.SdkVersion;
    }
}
