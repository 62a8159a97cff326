using Engine.Core;
using Engine.UI;
using Orbalux.Games;
using Orbalux.Games.Storage.Blobs;
using Tavorine.Shell.Flow;

namespace Tavorine.Persistence;

public partial class SaveManager2
{
    /// <summary>A blob whose copies keep disagreeing is given up after this many settlements in one run.</summary>
    public const int MaxConflictTries = 3;

    private sealed record WaitingConflict(string Name, string Local, string Remote, bool FromWrite);

    // conflicts reported while another one waits: each is settled after it, none is lost
    private readonly Stack<WaitingConflict> conflictedSlotsWhileShown = new();
    // the pending conflict came from a write: nothing waits for a read of it
    private bool _conflictFromWrite;
    // the menu is up for the pending conflict
    private bool _conflictMenuShown;
    // settlements per blob since its last clean read
    private readonly Dictionary<string, int> _conflictTries = new(StringComparer.Ordinal);
    // the slot page reads to look, not to load: a conflict there is settled on Continue
    private bool _peeking;

    /// <summary>The conflict menu's buttons, made with the menu.</summary>
    public UIButton? conflict_local_button, conflict_cloud_button;

    // a second conflict while one waits is put behind it, so none is lost (a report of the same blob again
    // only refreshes its timestamps)
    private void ReportConflict(string slotId, Conflict conflict, bool fromWrite)
    {
        string local = conflict.Local?.ServerSyncTimestamp ?? "";
        string remote = conflict.Remote?.ServerSyncTimestamp ?? "";
        lock (_lock)
        {
            if (!string.IsNullOrEmpty(conflictedSlotId))
            {
                if (conflictedSlotId == slotId)
                {
                    // a read of it now waits too: it is read back once settled
                    if (!fromWrite) _conflictFromWrite = false;
                    if (!_conflictMenuShown)
                    {
                        (conflictedLocal, conflictedRemote) = (local, remote);
                        ShowCloudConflictUI = true;
                    }
                    return;
                }
                var waiting = conflictedSlotsWhileShown.FirstOrDefault(w => w.Name == slotId);
                if (waiting == null) conflictedSlotsWhileShown.Push(new WaitingConflict(slotId, local, remote, fromWrite));
                else if (!fromWrite && waiting.FromWrite)
                {
                    var rest = conflictedSlotsWhileShown.Where(w => w != waiting).Reverse().ToList();
                    conflictedSlotsWhileShown.Clear();
                    foreach (var w in rest) conflictedSlotsWhileShown.Push(w);
                    conflictedSlotsWhileShown.Push(waiting with { FromWrite = false });
                }
                return;
            }
            conflictedSlotId = slotId;
            conflictedLocal = local;
            conflictedRemote = remote;
            _conflictFromWrite = fromWrite;
            ShowCloudConflictUI = true;
        }
        Log.Warning($"Save store: the device's and the server's copies of {slotId} disagree.");
    }

    /// <summary>A conflict has been reported and not yet handled.</summary>
    public bool ConflictReported
    {
        get { lock (_lock) return ShowCloudConflictUI; }
    }

    /// <summary>Conflicted blobs waiting behind the pending one.</summary>
    public string[] ConflictsWaiting()
    {
        lock (_lock) return conflictedSlotsWhileShown.Select(w => w.Name).ToArray();
    }

    /// <summary>The conflict menu is up.</summary>
    public bool ConflictMenuShown => _conflictMenuShown;

    // the kind of record a blob holds comes from its name, never from the last read
    private static SaveDataType? KindOf(string name) =>
        SaveBlobNames.TryGetKind(name, out var kind) ? kind : null;

    /// <summary>
    /// Runs after every frame's updates: a reported conflict of the settings is settled keeping the device's copy,
    /// one of a game with the player's remembered answer, and otherwise the menu asks.
    /// </summary>
    public void HandleCloudConflict()
    {
        string slot, local, remote;
        lock (_lock)
        {
            if (!ShowCloudConflictUI) return;
            ShowCloudConflictUI = false;
            (slot, local, remote) = (conflictedSlotId, conflictedLocal, conflictedRemote);
        }
        if (string.IsNullOrEmpty(slot)) return;
        if (KindOf(slot) == SaveDataType.Config)
        {
            CallResolveConflictLocal();
            return;
        }
        switch (currentConflictChoice)
        {
            case CloudConflictChoice.Remote: CallResolveConflictCloud(); break;
            case CloudConflictChoice.Local: CallResolveConflictLocal(); break;
            default: ShowResolveConflict(slot, local, remote); break;
        }
    }

    /// <summary>Opens the menu that asks the player which copy of <paramref name="slotId"/> to keep; the timestamps are shown as the store gives them.</summary>
    public void ShowResolveConflict(string slotId, string localTimestamp, string remoteTimestamp)
    {
        lock (_lock) conflictedSlotId = slotId;
        if (!orbalux_cloud_conflict_menu.IsAlive()) SaveConflictMenu.Create(this);
        if (orbalux_cloud_local_timestamp.IsAlive()) orbalux_cloud_local_timestamp!.Text = localTimestamp;
        if (orbalux_cloud_remote_timestamp.IsAlive()) orbalux_cloud_remote_timestamp!.Text = remoteTimestamp;
        _conflictMenuShown = true;
        orbalux_cloud_conflict_menu!.SceneObject.SetActive(true);
        Log.Info($"Save store: the player chooses which copy of {slotId} to keep (this device: {localTimestamp}, cloud: {remoteTimestamp}).", this);

        var ui = EngineHost.Current.GetSystem<UISystem>();
        var input = Tavorine.Shell.Input.MyPlayerInput.instance;
        bool gamepad = input.IsAlive() && input.isGamepad;
        var first = FirstSelectable(orbalux_cloud_conflict_menu.SceneObject);
        // the keys' first press lands in the menu, not on a page under it
        if (!_firstSelectedSwapped)
        {
            _firstSelectedBefore = ui.FirstSelected;
            _firstSelectedSwapped = true;
        }
        ui.FirstSelected = first;
        ui.Select(gamepad ? first : null);
    }

    private UISelectable? _firstSelectedBefore;
    private bool _firstSelectedSwapped;

    private static UISelectable? FirstSelectable(SceneObject menu)
    {
        foreach (var s in menu.GetComponentsInChildren<UISelectable>())
            if (s.IsAlive() && s.SceneObject.ActiveInHierarchy && s.Interactable) return s;
        return null;
    }

    /// <summary>Keeps the device's copy of the pending conflict (and of those behind it, with the same answer).</summary>
    public void CallResolveConflictLocal() => ResolveConflicts(CloudConflictChoice.Local, ConflictResolution.KeepLocal);

    /// <summary>Keeps the cloud's copy of the pending conflict (and of those behind it, with the same answer).</summary>
    public void CallResolveConflictCloud() => ResolveConflicts(CloudConflictChoice.Remote, ConflictResolution.KeepRemote);

    private void ResolveConflicts(CloudConflictChoice choice, ConflictResolution resolution)
    {
        while (true)
        {
            string name;
            bool fromWrite;
            lock (_lock) (name, fromWrite) = (conflictedSlotId, _conflictFromWrite);
            if (string.IsNullOrEmpty(name)) break;
            var kind = KindOf(name);
            // the settings are settled on their own, and never decide a game's conflicts
            if (kind != SaveDataType.Config) currentConflictChoice = choice;

            int tries = _conflictTries.TryGetValue(name, out var t) ? t + 1 : 1;
            _conflictTries[name] = tries;
            bool givenUp = tries > MaxConflictTries;
            if (givenUp)
            {
                _conflictTries.Remove(name);
                Log.Error($"Save store: the copies of {name} still disagree after {MaxConflictTries} settlements; it is left as it is in this run, and nothing of it is loaded or overwritten.", this);
            }
            else SettleInStore(name, resolution);

            HideConflictMenu();
            // emptied before the read back, so a conflict that read reports is kept, not wiped
            lock (_lock)
            {
                conflictedSlotId = "";
                conflictedLocal = conflictedRemote = "";
            }
            if (!givenUp)
            {
                if (!fromWrite && kind is { } k) RequestCloudLoad(name, k);
                else if (fromWrite && resolution == ConflictResolution.KeepLocal) WriteAgain(name, kind);
            }

            lock (_lock)
            {
                // a read back that conflicted again is pending now: it is settled first
                if (!string.IsNullOrEmpty(conflictedSlotId) || conflictedSlotsWhileShown.Count == 0) return;
                var next = conflictedSlotsWhileShown.Pop();
                conflictedSlotId = next.Name;
                conflictedLocal = next.Local;
                conflictedRemote = next.Remote;
                _conflictFromWrite = next.FromWrite;
                // the settings behind a game's conflict, or a game's behind the settings, go by their own rule
                if (KindOf(next.Name) == SaveDataType.Config || kind == SaveDataType.Config)
                {
                    ShowCloudConflictUI = true;
                    return;
                }
            }
        }
    }

    // the store is told which copy to keep; its answer (an error included) only goes to the log
    private void SettleInStore(string name, ConflictResolution resolution)
    {
        var call = new StoreCall<OrbaluxResult>(() => Store.ResolveConflict(name, resolution), ex => new OrbaluxResult(Failure(ex)));
        if (!call.TryWait(StoreWait, out var result))
            Log.Error($"Save store: settling the conflict of {name} did not finish within {store_wait_seconds:0.#} s; it is read again all the same.", this);
        else if (result!.Error is { } e)
            Log.Error($"Save store: the conflict of {name} could not be settled: {e}. It is read again all the same.", this);
        else
            Log.Info($"Save store: {name} keeps the {(resolution == ConflictResolution.KeepLocal ? "device's" : "cloud's")} copy.", this);
    }

    // the device's copy was kept for a write that did not land: the game's record goes to the store again
    private void WriteAgain(string name, SaveDataType? kind)
    {
        if (kind == SaveDataType.Config)
        {
            SaveConfigData();
            return;
        }
        var master = GameMasterManager.instance;
        if (master.IsAlive() && master.game_started) DelayedSave();
    }

    private void HideConflictMenu()
    {
        if (_firstSelectedSwapped)
        {
            var ui = EngineHost.Current.GetSystem<UISystem>();
            if (ui.FirstSelected == conflict_local_button || ui.FirstSelected == conflict_cloud_button) ui.FirstSelected = _firstSelectedBefore;
            if (ui.Selected == conflict_local_button || ui.Selected == conflict_cloud_button) ui.Select((UISelectable?)null);
            _firstSelectedSwapped = false;
            _firstSelectedBefore = null;
        }
        _conflictMenuShown = false;
        if (orbalux_cloud_conflict_menu.IsAlive()) orbalux_cloud_conflict_menu!.SceneObject.SetActive(false);
    }
}
