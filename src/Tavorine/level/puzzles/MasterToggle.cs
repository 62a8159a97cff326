using Engine.Core;
using Engine.Events;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A switch group: its direct children are floor switches and doors. When every switch is on the group is complete:
/// it runs its doors and tells the level; an unlocked group runs its doors back when a switch goes off. By default a
/// completed group locks its switches on for good. It checks itself once just after the scene starts (without
/// running its doors: they keep the state the scene or its save gave them) and after every move in which a switch changed.
/// </summary>
public sealed class MasterToggle : Component, ISwitchGroup
{
    public bool check_disabled;
    public bool lock_on_complete = true;
    public bool global_complete;
    public EventList OnToggle = new();
    public EventList OnON = new();
    public EventList OnOFF = new();
    public Area? manually_assigned_area;
    public List<OpenDoor>? doors;
    public bool door_array_init;
    public List<ToggleOnEnter> toggles = new();
    public int currentCount;
    public bool flag_check_count;

    private bool _firstCheck;
    private SlotLine.MovementEnd? _onEnd;

    protected override void OnCreate()
    {
        foreach (var child in Transform.Children)
        {
            var toggle = child.SceneObject.GetComponent<ToggleOnEnter>();
            if (toggle != null) { toggles.Add(toggle); continue; }
            var door = child.SceneObject.GetComponent<OpenDoor>();
            if (door == null) continue;
            doors ??= new List<OpenDoor>();
            door_array_init = true;
            doors.Add(door);
        }
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_SecondEndPass += _onEnd ??= AfterMove;

    protected override void OnDisable() => SlotLine.OnMovementEnd_SecondEndPass -= _onEnd;

    protected override void OnFirstFrame() => _firstCheck = true;

    protected override void OnAfterFrame()
    {
        // at the end of the first frame, once the switches have judged what stands on them
        if (!_firstCheck) return;
        _firstCheck = false;
        CheckCount(true);
    }

    public void FlagCheckCount() => flag_check_count = true;

    private void AfterMove()
    {
        if (!flag_check_count) return;
        flag_check_count = false;
        CheckCount(false);
    }

    /// <summary>Counts the switches that are on and completes the group, or loses completion, accordingly.</summary>
    public void CheckCount(bool ignore_doors)
    {
        if (manually_assigned_area.IsAlive() && manually_assigned_area != Area.active_area) return;
        if (!SceneObject.ActiveInHierarchy) return;
        int count = 0;
        foreach (var t in toggles)
            if ((!t.SceneObject.ActiveSelf && !check_disabled) || t.complete) count++;
        currentCount = count;
        if (lock_on_complete && global_complete) return;
        if (currentCount == toggles.Count)
        {
            if (global_complete) return;
            global_complete = true;
            Toggle(ignore_doors);
            OnON?.Invoke();
            if (lock_on_complete) foreach (var t in toggles) t.KeepOpenAndStopChecking();
        }
        else if (global_complete)
        {
            global_complete = false;
            Toggle(ignore_doors);
            OnOFF?.Invoke();
        }
    }

    /// <summary>Tells the level of the change and, unless told not to, runs every door of the group in child order.</summary>
    public void Toggle(bool ignore_doors)
    {
        OnToggle?.Invoke();
        if (ignore_doors || doors == null) return;
        foreach (var d in doors) if (d.IsAlive()) d.Execute();
    }
}
