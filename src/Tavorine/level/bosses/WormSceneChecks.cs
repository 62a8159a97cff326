using Engine.Core;
using Engine.Scenes;
using Tavorine.Contents;

namespace Tavorine.Level.Bosses;

/// <summary>
/// Checks a scene's worms as it loads: a worm needs six body parts for its longest stage (with fewer it stops
/// growing short), and its parts and tail piece start switched off, off the grid, until they grow (one that starts
/// on is reported and switched off, so the placing at start leaves it out).
/// </summary>
public static class WormSceneChecks
{
    public const string Name = "worms";

    public static void Register() => SceneChecks.Register(Name, Check);

    public static void Check(SceneWalk walk)
    {
        foreach (var worm in walk.Of<WormMovement>())
            if (worm.SceneObject.GetComponent<WormMovement>() == worm) CheckWorm(walk.Scene, worm.SceneObject, worm);
    }
    private static void CheckWorm(Scene scene, SceneObject obj, WormMovement worm)
    {
        string where = $"{scene.Path}: {SceneChecks.NameOf(scene, obj)}, component WormMovement";
        int parts = worm.original_parts.Count(p => p != null);
        if (parts < WormMovement.PartsNeeded)
            Log.Warning($"{where}: {parts} body parts in 'original_parts', the longest stage needs {WormMovement.PartsNeeded}; the worm stops growing short.", obj);
        if (worm.butt == null) Log.Warning($"{where}: no tail piece ('butt'); the worm can never be hit.", obj);
        foreach (var p in worm.original_parts.Append(worm.butt))
        {
            if (p == null || !p.SceneObject.ActiveSelf) continue;
            Log.Warning($"{where}: the part '{SceneChecks.NameOf(scene, p.SceneObject)}' starts switched on; it is switched off until it grows.", obj);
            p.SceneObject.SetActive(false);
        }
    }
}
