/*
 * Passes control to the linked EndingControl when a collider tagged Player enters while a live
 * GameMasterManager reports the full_game build.
 */
using Engine.Core;
using Engine.Physics;
using Tavorine.Shell.Menus;

namespace Tavorine.Shell.Flow;

/// <summary>The story's end point in full builds: the hero walking in plays the ending.</summary>
public sealed class EndingTrigger : Component, ITriggerReceiver
{
    public EndingControl? ending;

    public void OnTriggerEnter(TriggerContact other)
    {
        var master = GameMasterManager.instance;
        // Other colliders, demos and trailer builds leave here silently, so an unset ending is
        // logged only where it would have played.
        if (!other.CompareTag("Player") || !master.IsAlive() || master.current_build_type != GameMasterManager.build_type.full_game) return;
        if (!ending.IsAlive())
        {
            Log.Error($"{SceneObject.Scene?.Path ?? "(no scene)"}: ending trigger '{SceneObject.Path}' names no ending.", this);
            return;
        }
        ending.ExecuteEnding();
    }

    public void OnTriggerExit(TriggerContact other) { }
}
