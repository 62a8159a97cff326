using Engine.Core;
using Engine.Scenes;

namespace Tavorine.Platform;

/// <summary>
/// Remembers the last deep link the system opened the game through: the launch address, then any link while it
/// runs. One lives for the whole run; a second one (the main scene loaded again) removes itself.
/// </summary>
public sealed class OrbaluxDeepLinkHandler : Component
{
    public const string None = "[none]";

    private sealed class PerHost { public OrbaluxDeepLinkHandler? Instance; }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The one live handler, or none.</summary>
    public static OrbaluxDeepLinkHandler? Instance
    {
        get => _host.Value.Instance.IsAlive() ? _host.Value.Instance : null;
        private set => _host.Value.Instance = value;
    }

    /// <summary>The last deep link received; "[none]" when the game started without one.</summary>
    public string deeplinkURL = "";

    private bool _subscribed;

    protected override void OnCreate()
    {
        Log.Info("OrbaluxDeepLinkHandler awake", this);
        if (Instance != null && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        AppState.DeepLinkActivated += onDeepLinkActivated;
        _subscribed = true;
        if (string.IsNullOrEmpty(AppState.AbsoluteURL)) deeplinkURL = None;
        else onDeepLinkActivated(AppState.AbsoluteURL);
        SceneFlow.KeepAlive(SceneObject);
    }

    protected override void OnDestroyed()
    {
        if (_subscribed) AppState.DeepLinkActivated -= onDeepLinkActivated;
        _subscribed = false;
        if (_host.Value.Instance == this) Instance = null;
    }

    public void onDeepLinkActivated(string url)
    {
        deeplinkURL = url;
        Log.Info("deeplinkURL = " + Redacted(url), this);
    }

    /// <summary>A link for the log: its query and fragment (where tokens travel) are left out.</summary>
    public static string Redacted(string? url)
    {
        if (string.IsNullOrEmpty(url)) return "";
        int cut = url.IndexOfAny(['?', '#']);
        var kept = cut < 0 ? url : url[..cut] + url[cut] + "[redacted]";
        return string.Concat(kept.Select(c => char.IsControl(c) ? '?' : c));
    }
}
