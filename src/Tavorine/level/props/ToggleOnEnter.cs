/*
 * Turns a cell's occupant into an on, off or wrong state and reports the changes. FirstRun sets
 * things up once and takes the starting state through the discrete variants; after that
 * CheckAfterMovement runs at each move's end and calls ON or OFF only when the look has to change.
 * Two memories are kept side by side: _look for the switch itself, and old_contenido for the
 * content whose ToggleOnEnterEvent lists were started and must later be ended. The group on the
 * parent is told by ON and OFF only, not by the discrete variants.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>
/// A floor switch on one cell. After every move it looks at what stands on its cell: an accepted content turns it
/// on, one it does not accept shows the wrong look, an empty cell turns it off. A switch by a move sends
/// "ToggleON" / "ToggleOFF" to the switch object, plays the switch sounds and tells the group on its parent.
/// The look shown is the switch's memory of its last state.
/// </summary>
public sealed class ToggleOnEnter : Component
{
    public enum filter_option { only_player = 0, player_and_tags = 1, anything = 2, only_tags = 3 }

    private enum Look { none, on, off, wrong }

    public const string OnMessage = "ToggleON";
    public const string OffMessage = "ToggleOFF";

    public bool force_get_contenido;
    public bool with_sound = true;
    public SoundEventRef switch_on;
    public SoundEventRef switch_off;
    public bool stop_checking;
    public bool toggle_enabled = true;
    public bool complete;
    public SpriteRenderer? myRenderer;
    public Sprite? spriteOn;
    public Sprite? spriteOff;
    public Sprite? spriteWrong;
    public ISwitchGroup? myMaster;
    public Contenido? old_contenido;
    public filter_option current_filter_option;
    public List<string> interaction_tags = new();
    public Slot? mySlot;
    public ParticleEmitter? particles;

    // what is shown, kept apart from the sprites so a switch without pictures still knows its state
    private Look _look;
    /// <summary>
    /// Guards FirstRun, which is reached from the first frame or from a move that ends before it,
    /// whichever comes first.
    /// </summary>
    private bool _started;
    private SlotLine.MovementEnd? _onEnd;

    public bool ShowsOn => _look == Look.on;
    public bool ShowsWrong => _look == Look.wrong;

    protected override void OnCreate() => mySlot = SlotUtils.GetSlotAnyZ(Transform.Position);

    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckAfterMovement;
        if (myRenderer == null && Transform.ChildCount > 0) myRenderer = Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        if (myRenderer != null) myRenderer.SceneObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        // The picture may hang under the area's scenery by now, so it does not go off with this
        // object and is switched by hand. A renderer on the switch's own object is left alone, as
        // that would switch the whole object off.
        if (myRenderer != null && myRenderer.SceneObject != SceneObject) myRenderer.SceneObject.SetActive(false);
        ReleaseOldContenido();
    }

    protected override void OnFirstFrame() => FirstRun();

    private void FirstRun()
    {
        if (_started) return;
        _started = true;
        // Without a wrong picture of its own, the switch shows the off one.
        spriteWrong ??= spriteOff;
        if (!mySlot.IsAlive()) mySlot = SlotUtils.GetSlotAnyZ(Transform.Position);
        myMaster = Transform.Parent != null ? Transform.Parent.SceneObject.GetComponent<ISwitchGroup>() : null;
        var area = mySlot.IsAlive() ? mySlot!.GetArea() : GetComponentInParent<Area>(includeInactive: true);
        // A picture on a separate object moves under the area's scenery and keeps its world place;
        // myRenderer is then the only way to reach it, as it is no longer a child.
        if (myRenderer != null && myRenderer.SceneObject != SceneObject && area.IsAlive() && area!.scenery != null)
            myRenderer.Transform.SetParent(area.scenery, keepWorld: true);
        CheckInitialState();
    }

    /// <summary>
    /// The hero is not implied by only_tags: there the hero's tag must be in interaction_tags like
    /// any other.
    /// </summary>
    public bool CanBeUsed(string other_tag) => current_filter_option switch
    {
        filter_option.only_player => other_tag == Contenido.HeroTag,
        filter_option.player_and_tags => other_tag == Contenido.HeroTag || interaction_tags.Contains(other_tag),
        filter_option.anything => true,
        filter_option.only_tags => interaction_tags.Contains(other_tag),
        _ => false,
    };

    /// <summary>
    /// Asks the slot for its content unless forced or without a live slot, when it looks up the
    /// position instead. A slot's content that is switched off counts as an empty cell.
    /// </summary>
    private Contenido? Occupant(bool forced)
    {
        if (forced || !mySlot.IsAlive()) return SlotUtils.GetContenido(Transform.Position);
        var c = mySlot!.myContenido;
        return c.IsAlive() && c!.SceneObject.ActiveSelf ? c : null;
    }

    public void CheckAfterMovement()
    {
        if (!_started) FirstRun();
        if (stop_checking) return;
        var c = Occupant(force_get_contenido);
        if (c != null && CanBeUsed(c.contenido_tag))
        {
            // One content can replace another in a single move. The old one gets its OffEvent and
            // the new one its OnEvent, while the look is already on, so no second "ToggleON" is
            // sent.
            if (old_contenido.IsAlive() && old_contenido != c) ReleaseOldContenido();
            // Kept apart from the look test: OnDisable releases the content but leaves the look
            // on, so after enabling again the occupant is taken back without a new switch.
            if (!old_contenido.IsAlive()) AddOldContenido(c);
            if (_look != Look.on) ON();
        }
        else if (c != null)
        {
            // Going from off to wrong, or from wrong to off, also sends "ToggleOFF", since each is
            // a change of look.
            if (_look != Look.wrong) OFF(true);
        }
        else if (_look != Look.off) OFF(false);
    }

    public void CheckInitialState()
    {
        // Not forced, so force_get_contenido has no effect on the starting state. A content that
        // is not accepted shows the off look here; the wrong look comes only from a later check.
        var c = Occupant(false);
        if (c == null || !CanBeUsed(c.contenido_tag))
        {
            OFFdiscrete();
            return;
        }
        AddOldContenido(c);
        ONdiscrete();
    }

    public void ON()
    {
        // The look stays as it was, so the next move's check tries again and a switch enabled
        // later catches up with its occupant.
        if (!toggle_enabled) return;
        particles?.Play();
        // State and look are set before the message and the group call, so their receivers read
        // the new state.
        complete = true;
        Show(Look.on);
        Log.Info($"Switch '{SceneObject.Path}': {OnMessage}.", this);
        SendMessage(OnMessage);
        myMaster?.FlagCheckCount();
        // The switch's own sound wins; the controller's is the fallback when it is empty.
        if (with_sound) Play(switch_on.IsEmpty ? Controller()?.switch_on : switch_on);
    }

    public void OFF(bool wrong_object)
    {
        if (!toggle_enabled) return;
        complete = false;
        Show(wrong_object ? Look.wrong : Look.off);
        Log.Info($"Switch '{SceneObject.Path}': {OffMessage}.", this);
        SendMessage(OffMessage);
        myMaster?.FlagCheckCount();
        if (with_sound) Play(switch_off.IsEmpty ? Controller()?.switch_off : switch_off);
        // Covers both an emptied cell and one taken over by a content that is not accepted.
        ReleaseOldContenido();
    }

    public void ONdiscrete()
    {
        complete = true;
        SendMessage(OnMessage);
        Show(Look.on);
        // The state and the message apply in any area, but particles and sound are kept for a
        // switch in the active one.
        if (!mySlot.IsAlive() || mySlot!.myArea != Area.active_area || !Area.active_area.IsAlive()) return;
        particles?.Play();
        if (with_sound) Play(switch_on.IsEmpty ? Controller()?.switch_on : switch_on);
    }

    public void OFFdiscrete()
    {
        complete = false;
        SendMessage(OffMessage);
        Show(Look.off);
    }

    /// <summary>Locks the switch on (the group does this when all its switches are on).</summary>
    public void KeepOpenAndStopChecking()
    {
        // Sends no message and plays no sound. The content held at this moment stays in
        // old_contenido, since later checks return early; OnDisable still releases it.
        complete = true;
        Show(Look.on);
        stop_checking = true;
    }

    public void UpdateToggleState(bool new_state) => toggle_enabled = new_state;

    public void AddOldContenido(Contenido c)
    {
        old_contenido = c;
        c.GetComponent<ToggleOnEnterEvent>()?.OnEvent?.Invoke();
    }

    public void ReleaseOldContenido()
    {
        var c = old_contenido;
        // Cleared before the list runs, so a release called from inside the list finds nothing and
        // does not run it twice.
        old_contenido = null;
        if (c.IsAlive()) c!.GetComponent<ToggleOnEnterEvent>()?.OffEvent?.Invoke();
    }

    private void Show(Look look)
    {
        _look = look;
        if (myRenderer == null) return;
        var sprite = look switch { Look.on => spriteOn, Look.wrong => spriteWrong ?? spriteOff, _ => spriteOff };
        // With no sprite for the look the old picture stays, though _look has already changed.
        if (sprite != null) myRenderer.Sprite = sprite;
    }

    private static AudioController? Controller() => AudioController.instance.IsAlive() ? AudioController.instance : null;

    private static void Play(SoundEventRef? sound)
    {
        var audio = Controller();
        if (audio != null && sound is { IsEmpty: false } s) audio.ExecuteOneShot(s);
    }
}
