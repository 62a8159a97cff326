using System.Collections;
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A door: a cell that is a hole while the door is closed. The first change may be shown through the door's own
/// camera (its first child) with input held; later ones are instant. A door that would close on the hero stays
/// open and sends her line back the way she came, once; the hole never forms under her, so the grid's own rewind
/// off a hole does not push her a second time.
/// </summary>
public sealed class OpenDoor : Component
{
    public const float FocusWait = 1f;

    private int times_changed;
    public bool is_open;
    public bool focus = true;
    public bool only_once;
    public bool start_hidden;
    public SceneObject? wave_prefab;
    public SceneObject? error_prefab;
    public Slot? slot;
    public Color back_color = Color.White;
    public Sprite? back_sprite;
    private SpriteRenderer? back;
    private SceneObject? focus_camera;
    private bool ignoreThis;

    private bool _setUp;
    private bool _reportedNoCell;
    private bool _changing;
    private bool _pushing;
    private SlotLine.MovementEnd? _onEnd;

    public int TimesChanged => times_changed;
    public bool Changing => _changing;
    public bool IgnoresNext => ignoreThis;

    protected override void OnCreate()
    {
        slot ??= SlotUtils.GetSlot(Transform.Position);
        var first = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        if (first != null && first.GetComponent<VirtualCamera>() != null) focus_camera = first;
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckUnderHero;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    protected override void OnFirstFrame() => SetUp();

    private void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        back = GetComponent<SpriteRenderer>();
        if (back != null)
        {
            back.SortingLayerName = "Back";
            back.SortingOrder = -1;
            if (!is_open && start_hidden) back.Color = new Color(0f, 0f, 0f, 0f);
            else
            {
                back.Color = back_color;
                if (back_sprite != null) back.Sprite = back_sprite;
            }
        }
        if (!Cell()) return;
        // a door that starts closed is a hole from the first frame, without the change's sound
        if (!is_open) slot!.DiscreteForceHidden(false);
        var area = slot!.GetArea();
        if (area.IsAlive() && area.scenery != null) Transform.SetParent(area.scenery, keepWorld: true);
    }

    /// <summary>The door cell, looked up again when it was not there at creation; a door over no cell says so once.</summary>
    private bool Cell()
    {
        if (slot.IsAlive()) return true;
        slot = SlotUtils.GetSlot(Transform.Position);
        if (slot.IsAlive()) return true;
        if (!_reportedNoCell)
        {
            _reportedNoCell = true;
            Log.Error($"{Conditions.Describe(this)}: the door stands over no cell at {Transform.Position}; it does nothing.", this);
        }
        return false;
    }

    /// <summary>Toggles the door (the switch groups' toggle and event lists call this).</summary>
    public void Execute()
    {
        if (only_once && times_changed > 0) return;
        if (ignoreThis)
        {
            ignoreThis = false;
            return;
        }
        if (is_open) Close(); else Open();
    }

    public void Open() => Change(true);

    public void Close() => Change(false);

    private void Change(bool open)
    {
        SetUp();
        if (_changing || is_open == open || !Cell()) return;
        if (focus && times_changed == 0) StartRoutine(ChangeRoutine(open));
        else if (open) OpenNow();
        else CloseNow();
    }

    public void OpenDiscrete()
    {
        SetUp();
        if (!Cell()) return;
        times_changed = 1;
        slot!.RevertForceHidden();
        is_open = true;
    }

    public void CloseDiscrete()
    {
        SetUp();
        if (!Cell()) return;
        times_changed = 1;
        slot!.DiscreteForceHidden(false);
        is_open = false;
    }

    private void OpenNow()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.tile_appear);
        bool first = times_changed == 0;
        times_changed++;
        slot!.RevertForceHidden();
        Spawn(wave_prefab, slot.Transform.Position);
        if (first && start_hidden && back != null) back.Color = back_color;
        is_open = true;
        Log.Info($"Door '{SceneObject.Path}' opens.", this);
    }

    private void CloseNow()
    {
        times_changed++;
        var line = SlotLine.instance;
        if (line.IsAlive() && line.mainObj.IsAlive() && slot!.myContenido == line.mainObj)
        {
            // closing under the hero: counted as a close and the re-opening at once
            is_open = false;
            PushBack();
            return;
        }
        slot!.ForceHidden();
        Spawn(wave_prefab, slot.Transform.Position);
        is_open = false;
        Log.Info($"Door '{SceneObject.Path}' closes.", this);
    }

    private IEnumerator ChangeRoutine(bool open)
    {
        _changing = true;
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        try
        {
            if (focus_camera != null) focus_camera.SetActive(true);
            yield return new WaitSeconds(FocusWait);
            if (open) OpenNow(); else CloseNow();
            yield return new WaitSeconds(FocusWait);
        }
        finally
        {
            // cut short, the camera and the input still come back
            if (focus_camera != null) focus_camera.SetActive(false);
            if (held && line.IsAlive()) line!.RemoveMovementBlocker();
            _changing = false;
        }
    }

    private void CheckUnderHero()
    {
        if (is_open || _changing || !slot.IsAlive()) return;
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line.mainObj.IsAlive() || slot!.myContenido != line.mainObj) return;
        PushBack();
    }

    /// <summary>The door opens again, the error shows on the hero and her line goes back once, after the move.</summary>
    private void PushBack()
    {
        if (_pushing) return;
        ignoreThis = true;
        OpenNow();
        var line = SlotLine.instance;
        if (line.IsAlive() && line.mainObj.IsAlive()) Spawn(error_prefab, line.mainObj.Transform.Position);
        StartRoutine(PushBackRoutine());
    }

    private IEnumerator PushBackRoutine()
    {
        _pushing = true;
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        try
        {
            // the push starts after the move that ended here has raised all its passes
            yield return null;
            while (line.IsAlive() && line.on_movement) yield return null;
            if (!line.IsAlive() || !slot.IsAlive()) yield break;
            // the way the grid's own rewind goes: against the last move that ran to its end
            var back = -line.last_completed_direction;
            if (MathX.IsZero(back))
            {
                if (slot.myContenido == line.mainObj) slot.FreeSlotCheck();
                yield break;
            }
            line.last_input_direction = back;
            line.movement_blocked_this_frame = false;
            line.MoveInit(slot, back, true);
        }
        finally
        {
            _pushing = false;
            if (held && line.IsAlive()) line!.RemoveMovementBlocker();
        }
    }

    private void Spawn(SceneObject? template, Vector3 at)
    {
        if (template == null) return;
        var area = slot.IsAlive() ? slot!.GetArea() : Area.active_area;
        SceneObject.Instantiate(template, at, 0f, area.IsAlive() ? area.scenery : null);
    }
}
