using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Menus;

namespace Tavorine.Shell.Tools;

/// <summary>
/// The jump to a prepared spot of a game scene, shared by the fast-travel page and the trailer's keyed travel.
/// A spot is the object "FAST TRAVEL - " + its name in the destination scene, with a <see cref="DiscreteMove"/>
/// whose first record names the hero's arrival cell. A travel plays in the throw-away slot, so only builds that
/// offer the tools may travel, and one travel runs at a time.
/// </summary>
public static class FastTravelRoute
{
    public const string SpotPrefix = "FAST TRAVEL - ";
    public const float CoverDuration = 1f;

    private sealed class PerHost
    {
        public bool Running;
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>A travel runs: from its request until the cover lifts.</summary>
    public static bool Running => _host.Value.Running;

    /// <summary>
    /// Checks a request and starts its routine on the game master (which outlives the menu pages and the scenes).
    /// Refused with a log line: builds without the tools, a travel already running, a scene that is not a game scene.
    /// </summary>
    /// <param name="fromMenu">The page's travel switches the menu music off; the trailer's keeps it.</param>
    /// <param name="onDone">Runs when the travel ends, completed or cut short.</param>
    public static bool Start(string? scene, string spot, bool fromMenu, Component requester, Action? onDone = null)
    {
        var master = GameMasterManager.instance;
        string who = requester.IsAlive() ? requester.SceneObject.Path : "fast travel";
        if (!master.IsAlive())
        {
            Log.Error($"Fast travel '{who}': there is no game master to travel with.", requester);
            return false;
        }
        if (!DevTools.Allowed())
        {
            Log.Warning($"Fast travel '{who}' refused: fast travel plays in the throw-away slot, so only trailer and development builds offer it.", requester);
            return false;
        }
        if (Running)
        {
            Log.Info($"Fast travel '{who}' ignored: a travel is already under way.", requester);
            return false;
        }
        string file = requester.IsAlive() && requester.SceneObject.Scene is { } s ? s.Path : "?";
        if (string.IsNullOrEmpty(scene) || SceneFlow.BuildIndexOf(scene) < GameMasterManager.FirstGameScene)
        {
            Log.Error($"{file}: fast travel '{who}': scene '{scene}' is not a game scene of build.json; nobody travels.", requester);
            return false;
        }
        _host.Value.Running = true;
        master.StartRoutine(Travel(master, scene!, spot, fromMenu, onDone));
        return true;
    }

    private static IEnumerator Travel(GameMasterManager master, string scene, string spot, bool fromMenu, Action? onDone)
    {
        bool blocker = false, covered = false;
        try
        {
            if (fromMenu && master.menu_emitter.IsAlive()) master.menu_emitter.SetActive(false);
            if (AudioController.instance.IsAlive()) AudioController.instance.SetGlobalParam(MenuController.PauseFilterParameter, 0f);
            master.current_slot_index = -1;

            bool firstTime = !master.game_started;
            if (!firstTime && SlotLine.instance.IsAlive())
            {
                SlotLine.instance.AddMovementBlocker();
                blocker = true;
            }
            if (Transition.instance.IsAlive())
            {
                Transition.instance.StartLocalTransition(CoverDuration, false);
                covered = true;
            }
            yield return new WaitSeconds(CoverDuration);

            if (firstTime)
            {
                master.SetGameToStart();
                yield return UnloadAllBut(master, scene);
                yield return master.LoadScene(IsLoaded(scene) ? null : scene, false);
            }
            // the scene in place is not loaded again: only the closing steps run on it
            else yield return master.BasicLoad(IsLoaded(scene) ? null : scene, false);

            var move = FindSpot(scene, spot);
            PlaceHero(master, scene, spot, move);
            if (firstTime)
            {
                Log.Info("--[6]--> EVENT TO LET THINGS KNOW THAT THE LOADING HAS BEEN COMPLETED");
                master.AreaSelectedEvent();
            }
            while (Area.active_area.IsAlive() && Area.active_area.currently_loading) yield return null;
            if (move.IsAlive()) move.OnMoveComplete.Invoke();
            if (MenuController.instance.IsAlive()) MenuController.instance.Resume();
        }
        finally
        {
            // also when cut short: input comes back and the screen uncovers
            if (blocker && SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
            if (covered && Transition.instance.IsAlive()) Transition.instance.EndLocalTransition(CoverDuration, false);
            _host.Value.Running = false;
            onDone?.Invoke();
        }
    }

    private static bool IsLoaded(string scene)
    {
        int index = SceneFlow.BuildIndexOf(scene);
        for (int i = 0; i < SceneFlow.LoadedCount; i++)
            if (SceneFlow.LoadedAt(i).BuildIndex == index) return true;
        return false;
    }

    // before a game: only the main scene and the destination stay
    private static IEnumerator UnloadAllBut(GameMasterManager master, string scene)
    {
        var main = master.SceneObject.Scene;
        int keep = SceneFlow.BuildIndexOf(scene);
        var ops = new List<SceneOperation>();
        for (int i = SceneFlow.LoadedCount - 1; i >= 0; i--)
        {
            var s = SceneFlow.LoadedAt(i);
            if (s == main || s.BuildIndex < GameMasterManager.FirstGameScene || s.BuildIndex == keep) continue;
            ops.Add(SceneFlow.UnloadAsync(s));
        }
        foreach (var op in ops)
            while (!op.IsDone) yield return null;
    }

    /// <summary>The spot object of <paramref name="scene"/>, switched-off ones included; none when it is missing.</summary>
    public static DiscreteMove? FindSpot(string scene, string spot)
    {
        string name = SpotPrefix + spot;
        int index = SceneFlow.BuildIndexOf(scene);
        foreach (var m in SceneQuery.FindAll<DiscreteMove>(includeInactive: true))
            if (m.SceneObject.Name == name && m.SceneObject.Scene?.BuildIndex == index) return m;
        return null;
    }

    private static void PlaceHero(GameMasterManager master, string scene, string spot, DiscreteMove? move)
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj : null;
        if (hero == null) return;
        Slot? cell = null;
        if (move == null)
            Log.Error($"{scene}: fast travel: there is no object '{SpotPrefix}{spot}' with a DiscreteMove; the hero starts at the scene's start position.", master);
        else
        {
            cell = move.FirstTarget;
            if (cell == null)
                Log.Error($"{scene}: fast travel spot '{move.SceneObject.Path}': its first move record names no cell; the hero starts at the scene's start position.", move);
            else hero.Transform.Position = move.Transform.Position;
        }
        if (cell == null)
        {
            var start = SceneQuery.FindFirst<YornaCustomInitPos>();
            if (start != null) hero.Transform.Position = start.Transform.Position;
            cell = SlotUtils.GetSlot(hero.Transform.Position) ?? SlotUtils.GetSlotAnyZ(hero.Transform.Position) ?? master.PositionYornaFix();
        }
        if (cell != null) hero.PlaceHere(cell);
        Assist.InteractionManager.instance?.Check();
    }
}
