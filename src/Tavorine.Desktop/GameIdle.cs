using Engine.Core;

namespace Tavorine.Desktop;

/// <summary>
/// Whether the game is at rest (no slide, no sequence running), which an --input script waits for after each
/// move. The game registers its own check at boot, for its host; until it does, the game counts as idle.
/// </summary>
public static class GameIdle
{
    private sealed class PerHost { public Func<bool>? Check; }

    private static readonly HostLocal<PerHost> _host = new();

    public static Func<bool>? Check { get => _host.Value.Check; set => _host.Value.Check = value; }

    public static bool IsIdle => Check?.Invoke() ?? true;
}
