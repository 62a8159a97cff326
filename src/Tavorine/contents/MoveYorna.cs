using System.Collections;
using Engine.Core;
using Engine.Events;
using Engine.Routines;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Level.Props;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

/// <summary>
/// Teleports the hero to a cell of another game scene behind a full-screen cover, then runs a follow-up event and
/// saves. Each one teleports once: it outlives the old scene under the grid controller and destroys itself at the end.
/// </summary>
public sealed class MoveYorna : Component
{
    public bool is_dream;
    public string? scene;
    public CrossSceneRef? reference;
    public Slot? slot;
    public float fade_out_duration = 0.125f;
    public CrossSceneRef? event_reference;
    public float delay_before_event = 1f;
    public EventList OnMidTransition = new();

    public void Execute()
    {
        Transform.SetParent(null, keepWorld: true);
        StartRoutine(MoveYornaRoutine());
    }

    /// <summary>The target cell, once its scene is loaded.</summary>
    public Slot? GetSlot()
    {
        var target = reference?.Resolve();
        if (target == null) return null;
        if (!slot.IsAlive()) slot = target.GetComponent<Slot>();
        return slot;
    }

    private IEnumerator MoveYornaRoutine()
    {
        float d = fade_out_duration * 0.5f;
        bool holding = false, covered = false;
        try
        {
            if (SlotLine.instance.IsAlive())
            {
                SlotLine.instance.AddMovementBlocker();
                holding = true;
            }
            while (SlotLine.instance.IsAlive() && SlotLine.instance.on_movement) yield return null;

            var cover = Transition.instance;
            if (cover.IsAlive())
            {
                if (is_dream) cover.StartLocalTransitionWhite(d, false);
                else cover.StartLocalTransition(d, false);
                covered = true;
            }
            yield return new WaitSeconds(d);
            OnMidTransition.Invoke();

            var master = GameMasterManager.instance;
            if (master.IsAlive()) yield return master.MoveYornaLoad(scene ?? "", this, reference);
            else Log.Error($"Teleport '{SceneObject.Path}': there is no game master to change the scene; the hero stays.", this);

            while (Area.active_area.IsAlive() && Area.active_area.currently_loading) yield return null;
            Uncover(d);
            covered = false;
            if (delay_before_event > 0f) yield return new WaitSeconds(delay_before_event);

            var next = event_reference?.Resolve<GenericEvent>();
            if (next != null) next.Execute();

            Release();
            holding = false;
            SaveHeroScene();
            SceneObject.Destroy(SceneObject);
        }
        finally
        {
            // cut short (a failed load, the object destroyed): the screen and the grid come back all the same
            if (covered) Uncover(d);
            if (holding) Release();
        }
    }

    private static void Uncover(float d)
    {
        if (Transition.instance.IsAlive()) Transition.instance.EndLocalTransition(d, false);
    }

    private static void Release()
    {
        if (SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
    }

    private static void SaveHeroScene()
    {
        var master = GameMasterManager.instance;
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        var saves = master.IsAlive() ? master.save_manager : null;
        if (!saves.IsAlive() || !hero.IsAlive() || hero.SceneObject.Scene is not { } s) return;
        saves.SaveSceneData(s.BuildIndex, false);
    }
}
