using Engine.Core;
using Tavorine.Persistence;

namespace Tavorine.Shell.Flow;

/// <summary>
/// Starts a game as soon as the main scene runs, in place of the title menu: the full game plays in
/// <see cref="slot"/> (continuing it when it holds a saved game), every other build in the throw-away slot.
/// </summary>
public sealed class QuickStart : Component
{
    /// <summary>The player slot of the full game (1 to 3).</summary>
    public int slot = 1;

    protected override void OnFirstFrame()
    {
        var master = GameMasterManager.instance;
        if (!master.IsAlive() || master.game_started) return;
        if (!SaveBlobNames.IsValidSlot(slot) || slot == SaveBlobNames.ThrowAwaySlot)
        {
            Log.Error($"Quick start '{SceneObject.Path}': slot {slot} is not a player slot (1 to 3); it starts in slot 1.", this);
            slot = 1;
        }
        master.current_slot_index = master.current_build_type == GameMasterManager.build_type.full_game ? slot : SaveBlobNames.ThrowAwaySlot;
        master.playSlotSelected = true;
        master.StartGame();
    }
}
