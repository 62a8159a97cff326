/*
 * Turns trigger contacts with a tagged light into a movable or immovable state for its content.
 * OnTriggerEnter and OnTriggerExit only record the change in current_trigger;
 * CheckView_areaCheckMode applies and clears it at the end pass of a move, or one physics step
 * after ResetAreaPositionReceiver is called. SetImmovable and SetMovable use blocked to ignore
 * repeats. Between moves, OnFrame draws the line from this object to current_lamp.
 */
using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Contents;

/// <summary>
/// An enemy that freezes while a light is inside its zone and thaws when the light leaves; the change waits for
/// the end of the move. While frozen a line runs from it to the light. The first freeze can bark once.
/// </summary>
public sealed class StaticLampEnemy : Component, ITriggerReceiver
{
#pragma warning disable CS8981 // the name the scenes use
    public enum trigger { none = 0, enter = 1, exit = 2 }
#pragma warning restore CS8981

    public SoundEventRef lock_sfx;
    public SoundEventRef unlock_sfx;
    public string tag_to_compare_to = "lamp";
    public Contenido? myContenido;
    public bool blocked;
    public LineRenderer? myLine;
    public Transform? current_lamp;
    public SimpleBark? on_trap;
    /// <summary>
    /// Holds only the last contact before the check: an exit followed by an enter leaves enter, so
    /// a content already blocked stays blocked without a sound.
    /// </summary>
    public trigger current_trigger;

    protected override void OnFirstFrame()
    {
        myContenido ??= GetComponent<Contenido>();
        // Taken from the content's real state, so one that starts immovable makes the first
        // SetImmovable return early, with no sound or bark.
        if (myContenido.IsAlive()) blocked = myContenido.puede_moverse == Contenido.PuedeMoverse.no;
        myLine ??= GetComponent<LineRenderer>();
        if (myLine.IsAlive())
        {
            myLine.WidthMultiplier = 1f;
            myLine.SortingOrder = 1;
        }
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += CheckView_areaCheckMode;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= CheckView_areaCheckMode;

    private bool IsLight(TriggerContact other)
    {
        // The tag is read from the Contenido on the attached body; a contact lacking either one is
        // ignored.
        var c = other.AttachedBody.IsAlive() ? other.AttachedBody.GetComponent<Contenido>() : null;
        return c.IsAlive() && c.contenido_tag == tag_to_compare_to;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!IsLight(other)) return;
        current_lamp = other.AttachedBody.Transform;
        current_trigger = trigger.enter;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!IsLight(other)) return;
        current_lamp = null;
        current_trigger = trigger.exit;
    }

    /// <summary>Applies the last zone change of the move.</summary>
    public void CheckView_areaCheckMode()
    {
        if (current_trigger == trigger.exit) SetMovable();
        else if (current_trigger == trigger.enter) SetImmovable();
        current_trigger = trigger.none;
    }

    public void ResetAreaPositionReceiver()
    {
        if (SceneObject.ActiveInHierarchy) StartRoutine(AfterPhysicsStep());
    }

    private IEnumerator AfterPhysicsStep()
    {
        // Gives the physics step time to report contacts caused by a changed position before they
        // are applied.
        yield return WaitPhysicsStep.Instance;
        CheckView_areaCheckMode();
    }

    public void SetImmovable()
    {
        if (blocked) return;
        if (on_trap.IsAlive())
        {
            on_trap.Execute();
            on_trap.SceneObject.SetActive(false);
        }
        blocked = true;
        // Only the sound depends on an active area; the content is frozen regardless.
        if (Area.active_area.IsAlive() && AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(lock_sfx);
        myContenido?.SetMovimientoNo();
    }

    public void SetMovable()
    {
        if (!blocked) return;
        blocked = false;
        if (Area.active_area.IsAlive() && AudioController.instance.IsAlive()) AudioController.instance.ExecuteOneShot(unlock_sfx);
        myContenido?.SetMovimientoSi();
        if (myLine.IsAlive())
        {
            // Both points collapse onto one spot, leaving no visible segment. OnFrame does not
            // redraw it while current_lamp is null, as OnTriggerExit leaves it.
            myLine.SetPosition(0, Vector3.Zero);
            myLine.SetPosition(1, Vector3.Zero);
        }
    }

    protected override void OnFrame()
    {
        var c = myContenido;
        if (!c.IsAlive() || !c.mySlot.IsAlive() || c.mySlot.myArea != Area.active_area) return;
        var line = SlotLine.instance;
        // During a move the points keep their last values; the line catches up with the lamp once
        // on_movement drops.
        if ((line.IsAlive() && line.on_movement) || !myLine.IsAlive() || !current_lamp.IsAlive()) return;
        // Indices 0 and 1 are written below, so the line needs at least two points.
        if (myLine.PositionCount < 2) myLine.PositionCount = 2;
        myLine.SetPosition(0, Transform.Position);
        myLine.SetPosition(1, current_lamp.Position);
    }
}
