using System.Collections;
using Engine.Core;
using Engine.Dialogue;
using Engine.Events;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Floors;

/// <summary>
/// Reveals a bridge: a set of holes becomes floor, some at once and the rest one after another with a sound, then
/// objects switch on and contents take the new cells. It can hide the bridge the same way (once, either way),
/// restore it at once, and mend a bridge that a save left half built while its quest is active.
/// </summary>
public sealed class EnableBridge : Component
{
    /// <summary>Seconds between two ordered cells.</summary>
    public const float Step = 0.125f;

    public Slot?[] ordered_slots = Array.Empty<Slot?>();
    public Slot?[] immediate_slots = Array.Empty<Slot?>();
    public SceneObject?[] enable_last = Array.Empty<SceneObject?>();
    public Contenido?[] place_last = Array.Empty<Contenido?>();
    public bool already_used;
    public bool block_gameplay_on_show = true;
    public EventList OnComplete = new();
    public bool FixBridgeAfterLoad;
    public string quest = "";
    public EventList OnFix = new();

    private GameMasterManager.NewSceneLoaded? _onLoaded;
    private bool _listening;

    protected override void OnEnable()
    {
        if (!FixBridgeAfterLoad) return;
        GameMasterManager._2_SaveDataLoaded += _onLoaded ??= RepairCheck;
        _listening = true;
    }

    protected override void OnDisable()
    {
        if (!_listening) return;
        GameMasterManager._2_SaveDataLoaded -= _onLoaded;
        _listening = false;
    }

    public void Execute()
    {
        if (already_used) return;
        already_used = true;
        Log.Info($"Bridge '{SceneObject.Path}' appears.", this);
        StartRoutine(Change(reveal: true));
    }

    public void ExecuteInverted()
    {
        if (already_used) return;
        already_used = true;
        StartRoutine(Change(reveal: false));
    }

    /// <summary>The whole bridge at once: no sound, no held input, no completion list.</summary>
    public void ExecuteDiscrete()
    {
        already_used = true;
        foreach (var s in immediate_slots) if (s.IsAlive()) s!.RevertForceHidden();
        foreach (var s in ordered_slots) if (s.IsAlive()) s!.RevertForceHidden();
        Finish();
    }

    private IEnumerator Change(bool reveal)
    {
        var line = block_gameplay_on_show ? SlotLine.instance : null;
        line?.AddMovementBlocker();
        try
        {
            foreach (var s in immediate_slots) Turn(s, reveal);
            foreach (var s in ordered_slots)
            {
                var audio = AudioController.instance;
                if (audio.IsAlive()) audio.ExecuteOneShot(audio.tile_appear);
                Turn(s, reveal);
                yield return new WaitSeconds(Step);
            }
            if (reveal) Finish();
        }
        finally
        {
            // a bridge switched off half way must not keep the input held
            if (line.IsAlive()) line!.RemoveMovementBlocker();
        }
        if (reveal) OnComplete.Invoke();
    }

    private static void Turn(Slot? s, bool reveal)
    {
        if (!s.IsAlive()) return;
        if (reveal) s!.RevertForceHidden(); else s!.ForceHidden();
    }

    private void Finish()
    {
        foreach (var o in enable_last) o?.SetActive(true);
        foreach (var c in place_last) if (c.IsAlive()) c!.PlaceHere();
    }

    /// <summary>After a load: a bridge whose last cell is still a hole while its quest runs is finished at once.</summary>
    public void RepairCheck()
    {
        if (ordered_slots.Length == 0) return;
        var last = ordered_slots[^1];
        // a room not shown counts its cells hidden: only a hole says the bridge was left unfinished
        if (!last.IsAlive() || !(last!.completely_hidden || last.force_hidden)) return;
        if (string.IsNullOrEmpty(quest) || StoryLayer.System.Quests.GetState(quest) != QuestState.Active) return;
        ExecuteDiscrete();
        OnFix.Invoke();
    }
}
