using Engine.Core;
using Tavorine.Shell.Flow;

namespace Tavorine.Story;

/// <summary>Placed where the quest log must not be used: it is unavailable while this is on.</summary>
public sealed class HideLog : Component
{
    protected override void OnEnable() => Set(false);

    protected override void OnDisable() => Set(true);

    private static void Set(bool available)
    {
        var master = GameMasterManager.instance;
        if (master.IsAlive()) master.quest_log_available = available;
    }
}
