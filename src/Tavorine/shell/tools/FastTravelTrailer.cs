using Engine.Core;

namespace Tavorine.Shell.Tools;

/// <summary>The trailer editor's keyed travel: one at a time; a request while one runs is ignored.</summary>
public sealed class FastTravelTrailer : Component
{
    public string? temp_scene;
    public string? temp_name;
    public bool wait_to_complete;

    /// <returns>Whether the travel started.</returns>
    public bool Execute(string name, string? scene)
    {
        if (wait_to_complete)
        {
            Log.Info($"Trailer travel to '{name}' ignored: the travel to '{temp_name}' is still running.", this);
            return false;
        }
        temp_scene = scene;
        temp_name = name;
        wait_to_complete = true;
        if (FastTravelRoute.Start(scene, name, fromMenu: false, this, Done)) return true;
        Done();
        return false;
    }

    private void Done()
    {
        temp_scene = null;
        temp_name = null;
        wait_to_complete = false;
    }
}
