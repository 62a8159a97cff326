using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Props;

/// <summary>
/// Loads the free-float scene next to the running one behind a cover. Its own hold on input ends once the scene
/// is in and the cover lifted: from then on the free float holds input for as long as it is on.
/// </summary>
public sealed class EtherealInterface : Component
{
    public string scene = "";

    public bool Loading { get; private set; }

    public void StartEthereal()
    {
        if (Loading) return;
        if (scene.Length == 0)
        {
            Log.Error($"Free-float door '{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}' names no scene to load.", SceneObject);
            return;
        }
        StartRoutine(LoadRoutine());
    }

    private IEnumerator LoadRoutine()
    {
        var line = SlotLine.instance;
        if (line.IsAlive()) line!.AddMovementBlocker();
        Loading = true;
        try
        {
            var cover = Transition.instance;
            if (cover.IsAlive()) cover!.StartLocalTransition(0.5f, false);
            yield return new WaitSeconds(0.5f);
            SceneOperation? op = null;
            try { op = SceneFlow.LoadAdditive(scene); }
            catch (System.Exception e) { Log.Error($"Free-float door '{SceneObject.Path}': cannot load '{scene}': {e.Message}", SceneObject); }
            while (op != null && !op.IsDone) yield return null;
            if (op != null) Log.Info($"'{SceneObject.Path}' opens the free float of '{scene}'.", this);
            if (cover.IsAlive()) cover!.EndLocalTransition(0.5f, false);
            yield return new WaitSeconds(0.5f);
        }
        finally
        {
            Loading = false;
            if (line.IsAlive()) line!.RemoveMovementBlocker();
        }
    }
}
