using Engine.Core;

namespace Tavorine.Level.Props;

/// <summary>
/// Where a reaction asks the speech icons to look at their conditions again (a fed cat may have something new to
/// say). The icons' updater listens to <see cref="Recheck"/>; with none listening the call does nothing.
/// </summary>
public static class SpeechIcons
{
    private sealed class PerHost { public Action? Recheck; }

    private static readonly HostLocal<PerHost> _host = new();

    public static event Action? Recheck { add => _host.Value.Recheck += value; remove => _host.Value.Recheck -= value; }

    public static void CheckAll() => _host.Value.Recheck?.Invoke();
}
