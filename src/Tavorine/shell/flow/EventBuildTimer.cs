/*
 * Sums frame time without input while a started demo_quenvra or demo_event game runs, then has
 * GameMasterManager end the demo.
 */
using Engine.Core;

namespace Tavorine.Shell.Flow;

/// <summary>The timed demo builds end after <see cref="reset_time"/> seconds without input.</summary>
public sealed class EventBuildTimer : Component
{
    public float reset_time = 120f;
    public float current;

    public bool AnyKey() => GameMasterManager.AnyKeyHeld();

    protected override void OnFrame()
    {
        var master = GameMasterManager.instance;
        if (!master.IsAlive() || !master.HasTimer() || !master.game_started) return;
        if (AnyKey())
        {
            current = 0f;
            return;
        }
        current += EngineHost.Current.DeltaTime;
        if (current > reset_time)
        {
            master.EndEventBuild();
            // Without this, OnFrame would call EndEventBuild again next frame, and each call adds
            // another movement blocker.
            Enabled = false;
        }
    }
}
