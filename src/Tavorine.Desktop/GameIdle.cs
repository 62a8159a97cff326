namespace Tavorine.Desktop;

/// <summary>
/// Whether the game is at rest (no slide, no sequence running), which an --input script waits for after each
/// move. The game registers its own check at boot; until it does, the game counts as idle.
/// </summary>
public static class GameIdle
{
    public static Func<bool>? Check { get; set; }

    public static bool IsIdle => Check?.Invoke() ?? true;
}
