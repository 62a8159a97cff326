/*
 * Runs once, from the first frame: it shows the overlay, loads the scenes by build index, enables
 * the camera follower, raises OnStart and only then clears the overlay. With load_all_scenes off
 * the loading is skipped, but the listeners are still told.
 */
using System.Collections;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Presentation;

namespace Tavorine.Shell.Flow;

/// <summary>Development loader: loads a set of game scenes next to its own, one after the other, under a cover.</summary>
public sealed class SceneLoader : Component
{
    public delegate void CustomStart();

    /// <summary>
    /// A class, so the event accessors can change the delegate inside the host's own holder without
    /// replacing the holder.
    /// </summary>
    private sealed class Listeners { public CustomStart? OnStart; }

    private static readonly HostLocal<Listeners> _listeners = new();

    public static event CustomStart? OnStart { add => _listeners.Value.OnStart += value; remove => _listeners.Value.OnStart -= value; }

    public bool load_all_scenes = true;
    public List<string> all_scenes = new();
    public CameraFollow? cameraFollow;
    public List<int> ground_level_scene_indexes = new();
    public UIGroup? loading_overlay;

    protected override void OnFirstFrame() => StartRoutine(LoadAll());

    private IEnumerator LoadAll()
    {
        if (loading_overlay.IsAlive()) loading_overlay.Alpha = 1f;
        if (load_all_scenes)
        {
            foreach (int index in ground_level_scene_indexes)
            {
                // With 5 scenes in the build, 0 to 4 pass; a bad index is logged and skipped, and
                // the rest still load.
                if (index < 0 || index >= SceneFlow.SceneCountInBuild)
                {
                    Log.Error($"Scene loader '{SceneObject.Path}': there is no scene {index} in build.json.", this);
                    continue;
                }
                var op = SceneFlow.LoadAdditiveAsync(index);
                while (!op.IsDone) yield return null;
            }
        }
        // Comes before OnStart, so listeners find the follower already enabled.
        if (cameraFollow.IsAlive()) cameraFollow.Enabled = true;
        SafeEvents.Raise(_listeners.Value.OnStart, static l => l());
        if (loading_overlay.IsAlive()) loading_overlay.Alpha = 0f;
    }
}
