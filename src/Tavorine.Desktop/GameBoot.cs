namespace Tavorine.Desktop;

/// <summary>
/// The one place a run sets up the game, after the host, sprites and window exist and before the first frame.
/// The game's own start-up (bindings, saves, flow, the first scene, <see cref="GameIdle.Check"/>) goes here.
/// </summary>
public static class GameBoot
{
    public static void Start(GameBootContext context)
    {
        if (context.Options.ScenePath != null)
            throw new NotSupportedException($"--scene {context.Options.ScenePath}: scene files cannot be loaded by this build yet.");
        FirstRoom.Build();
    }
}
