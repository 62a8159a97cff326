using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Assist;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Level.Props;

/// <summary>
/// A scripted teleport: each record puts a content (or the hero) on a cell, or takes a content out of play. When
/// any of it is on screen the records apply behind a short fade, with input held; when none of it is, at once;
/// when everything already stands where it should, not at all. Fast travel reads only the first record's cell,
/// where the hero arrives at a travel spot, and runs <see cref="OnMoveComplete"/> once she stands there.
/// </summary>
public sealed class DiscreteMove : Component
{
    public sealed class move_data
    {
        public bool is_yorna;
        public Contenido? contenido;
        public Slot? target_slot;
        public bool just_hide;
    }

    private float transition_duration = 1f;
    public bool repeat_forever;
    private bool done;
    public List<move_data> my_data = new();
    public EventList OnBeforeMove = new();
    public EventList OnMoveComplete = new();

    public float TransitionDuration { get => transition_duration; set => transition_duration = value; }
    public bool Done => done;

    /// <summary>The first record's cell; none when there is no record or it names no cell.</summary>
    public Slot? FirstTarget => my_data.Count > 0 && my_data[0].target_slot.IsAlive() ? my_data[0].target_slot : null;

    private bool Guard()
    {
        if (repeat_forever) return true;
        if (done) return false;
        done = true;
        return true;
    }

    /// <summary>A guarded run, behind a fade when any of it shows.</summary>
    public void Execute()
    {
        if (!Guard()) return;
        OnBeforeMove?.Invoke();
        if (!Valid()) return;
        Look(out bool visible, out bool needed);
        if (!needed)
        {
            OnMoveComplete?.Invoke();
            return;
        }
        if (!visible)
        {
            Asignar();
            return;
        }
        // a run started by an object switched off meanwhile must still finish: it leaves its parent
        if (!SceneObject.ActiveInHierarchy) Transform.SetParent(null, keepWorld: true);
        Host().StartRoutine(FadeRoutine(waitForMove: false, aroundDialogue: true));
    }

    /// <summary>A guarded run after the running move, with its fade; no before-list, the dialogue left as it is.</summary>
    public void ExecuteWaitForMovement()
    {
        if (!Guard()) return;
        Host().StartRoutine(FadeRoutine(waitForMove: true, aroundDialogue: false));
    }

    public void ExecuteDiscreteDoneAfter()
    {
        if (!Guard()) return;
        OnBeforeMove?.Invoke();
        Asignar();
    }

    /// <summary>Unguarded, without a fade.</summary>
    public void ExecuteDiscrete()
    {
        OnBeforeMove?.Invoke();
        Asignar();
    }

    private static Component Host()
    {
        if (GameMasterManager.instance.IsAlive()) return GameMasterManager.instance!;
        return SlotLine.instance!;
    }

    private Contenido? ContentOf(move_data d)
    {
        if (d.just_hide || !d.is_yorna) return d.contenido;
        var line = SlotLine.instance;
        return line.IsAlive() ? line!.defaultObj : null;
    }

    /// <summary>Every record names what it moves and where; a bad one stops the whole run before anything moves.</summary>
    private bool Valid()
    {
        for (int i = 0; i < my_data.Count; i++)
        {
            var d = my_data[i];
            if (d == null) continue;
            string? fault = null;
            if (d.just_hide) { if (!d.contenido.IsAlive()) fault = "names no content to take away"; }
            else if (!d.target_slot.IsAlive()) fault = "names no cell to move to";
            else if (!ContentOf(d).IsAlive()) fault = d.is_yorna ? "moves the hero, and there is none" : "names no content to move";
            if (fault == null) continue;
            Log.Error($"{Conditions.Describe(this)}: move record {i} {fault}; nothing is moved.", this);
            return false;
        }
        return true;
    }

    private void Look(out bool visible, out bool needed)
    {
        visible = needed = false;
        var active = Area.active_area;
        foreach (var d in my_data)
        {
            if (d == null) continue;
            var c = ContentOf(d);
            var at = c.IsAlive() ? c!.mySlot : null;
            var target = d.target_slot;
            if (!visible)
                visible = active.IsAlive() && ((at.IsAlive() && at!.myArea == active) || (target.IsAlive() && target!.myArea == active));
            if (!needed)
                needed = !at.IsAlive() || at != target || target!.on_movement_list;
            if (visible && needed) return;
        }
    }

    private IEnumerator FadeRoutine(bool waitForMove, bool aroundDialogue)
    {
        var line = SlotLine.instance;
        bool held = line.IsAlive();
        if (held) line!.AddMovementBlocker();
        var dialogue = aroundDialogue && DialogueMainHandler.instance.IsAlive() ? DialogueMainHandler.instance : null;
        dialogue?.HideAll();
        try
        {
            if (waitForMove)
                while (line.IsAlive() && line!.on_movement) yield return null;
            var cover = Transition.instance;
            bool own = cover.IsAlive() && !cover!.on_transition;
            float half = transition_duration * 0.5f;
            if (own)
            {
                cover!.StartLocalTransition(half, false);
                yield return new WaitSeconds(half);
                cover.EndLocalTransition(half, false);
            }
            else
            {
                while (cover.IsAlive() && cover!.on_transition) yield return null;
            }
            if (!waitForMove || Valid()) Asignar();
        }
        finally
        {
            // cut short, the dialogue and the input still come back
            dialogue?.ShowAll(true);
            if (held && line.IsAlive()) line!.RemoveMovementBlocker();
            if (aroundDialogue && InteractionManager.instance.IsAlive()) InteractionManager.instance!.Check();
        }
    }

    /// <summary>Applies the records at once, in order.</summary>
    public void Asignar()
    {
        if (!Valid()) return;
        Area? heroArea = null;
        foreach (var d in my_data)
        {
            if (d == null) continue;
            if (d.just_hide)
            {
                d.contenido!.DisableObject();
                continue;
            }
            var c = ContentOf(d)!;
            var cell = d.target_slot!;
            if (d.is_yorna)
            {
                if (cell.myArea.IsAlive() && cell.myArea != Area.active_area)
                {
                    heroArea = cell.myArea;
                    cell.myArea!.ShowArea();
                }
                if (ShowLoopingOptions.instance.IsAlive()) ShowLoopingOptions.instance!.Clear();
            }
            c.Transform.Position = cell.Transform.Position;
            if (cell.myContenido.IsAlive() && cell.myContenido != c) cell.FreeSlotCheck();
            cell.AsignarContenido(c);
        }
        if (heroArea != null) Host().StartRoutine(CompleteInArea(heroArea));
        else OnMoveComplete?.Invoke();
    }

    private IEnumerator CompleteInArea(Area area)
    {
        while (area.IsAlive() && Area.active_area != area) yield return null;
        while (area.IsAlive() && area.currently_loading) yield return null;
        OnMoveComplete?.Invoke();
    }
}
