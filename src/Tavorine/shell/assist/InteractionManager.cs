/*
 * Keeps one chosen interactable and fires it when the interact button is let go. Check picks the
 * target after a completed move and ShowIcon puts the prompt over it; OnFrame then drops a dead
 * target, asks CanShowInteractionUpdate whether interacting is allowed, and dispatches. A live
 * forced_interaction overrides the choice. The flags ignore_until_release, wait_frame and
 * pause_skip are tested in that order, and each needs a frame with the button up before a release
 * can count.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Input;
using Tavorine.Shell.Menus;
using Tavorine.Story;

namespace Tavorine.Shell.Assist;

/// <summary>
/// Chooses what the hero would interact with (after every move and whenever asked), shows the prompt over it and
/// fires the target on the release of the interact button, only for a press that began while the target could be
/// shown.
/// </summary>
public sealed class InteractionManager : SceneSingleton<InteractionManager>
{
    /// <summary>Interactables (layer 6) and contents (layer 14).</summary>
    public const int CandidateMask = (1 << SimpleInteraction.InteractionLayer) | (1 << 14);

    /// <summary>Closer than this to the hero, a collider stands on her own cell.</summary>
    public const float SameCellDistance = 0.125f;

    public SimpleInteraction? interaction;
    public SimpleInteraction? forced_interaction;
    public bool ignore_all;
    public bool wait_frame;
    public bool pause_skip;
    public bool ignore_until_release;
    public SimpleInteraction? current;
    public bool can_show_interaction;

    private readonly List<Collider> _hits = new();
    private readonly List<SimpleInteraction> _candidates = new();

    protected override void OnEnable()
    {
        // Only the registered singleton listens, so a duplicate cannot run Check again for the
        // same move.
        if (instance == this) SlotLine.OnMovementEnd_EndPass += Check;
    }

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= Check;

    // ---- the choice ----

    public void Check()
    {
        if (ignore_all) return;
        interaction = null;
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        // With a forced target the prompt sits over the hero and the search is skipped;
        // interaction stays null, and OnFrame takes the forced one.
        if (forced_interaction.IsAlive())
        {
            if (hero.IsAlive()) InteractionIcon.instance?.Show(hero.Transform.Position);
            return;
        }
        if (!hero.IsAlive()) return;

        var p = hero.Transform.Position;
        var at = new Vector2(p.X, p.Y);
        // Turned by 45 degrees, the square reaches further along the axes than diagonally, which
        // favours the cells beside, above and below the hero.
        PhysicsQuery.OverlapBoxAll(at, new Vector2(1.5f, 1.5f), 45f, CandidateMask, _hits);
        _candidates.Clear();
        foreach (var hit in _hits)
        {
            var si = hit.SceneObject.GetComponent<SimpleInteraction>();
            if (si == null || !si.can_interact_with_x) continue;
            var q = hit.SceneObject.Transform.Position;
            float d = Vector2.Distance(at, new Vector2(q.X, q.Y));
            // On the hero's own cell a same_tile target wins at once, whatever its priority;
            // elsewhere only targets without same_tile compete. One at distance 0 with same_tile
            // off is skipped.
            if (d < SameCellDistance)
            {
                if (!si.same_tile) continue;
                ShowIcon(si);
                return;
            }
            // An object with several colliders can come up more than once in the hits, hence the
            // Contains test.
            if (!si.same_tile && !_candidates.Contains(si)) _candidates.Add(si);
        }
        if (_candidates.Count == 0) return;

        // stable: equal priorities keep the query's order
        var best = _candidates[0];
        for (int i = 1; i < _candidates.Count; i++)
            if (_candidates[i].priority > best.priority) best = _candidates[i];
        _candidates.Clear();
        ShowIcon(best);
    }

    public void ShowIcon(SimpleInteraction si)
    {
        ShowIconSimple(si);
        if (!si.look_at_yorna_if_actor) return;
        // a dialogue actor is the content's actor (the dialogue layer's component)
        var c = si.GetComponent<Contents.Contenido>();
        if (c != null && c.actor != null) c.LookAtYorna();
    }

    public void ShowIconSimple(SimpleInteraction si)
    {
        interaction = si;
        InteractionIcon.instance?.Show(si.Transform.Position);
    }

    public void StartIgnore()
    {
        // Check and OnFrame both return early from here on, so the prompt has to be hidden now.
        ignore_all = true;
        InteractionIcon.instance?.Hide();
    }

    public void StopIgnore()
    {
        ignore_all = false;
        // Moves made meanwhile chose nothing, so the target may be out of date.
        Check();
    }

    public void CanShowInteractionUpdate()
    {
        var line = SlotLine.instance;
        if (MenuController.onPause || (line.IsAlive() && line.on_movement) || DialogueMainHandler.IsConversationActive)
        {
            can_show_interaction = false;
            return;
        }
        bool skip = SkipMaster.instance.IsAlive() && SkipMaster.instance.skip_on;
        // A movement block normally forbids interacting, but skip_on and on_rune lift that; pause,
        // movement and a conversation, tested above, forbid it regardless.
        can_show_interaction = skip || !line.IsAlive() || !line.MovementBlocked() || line.on_rune;
    }

    /// <summary>The on-screen interact button.</summary>
    public void ManualInteraction()
    {
        CanShowInteractionUpdate();
        current = forced_interaction.IsAlive() ? forced_interaction : interaction;
        if (!current.IsAlive() || !can_show_interaction) return;
        // The press behind this call may also show up as action_a; its release must not fire the
        // target again in OnFrame.
        ignore_until_release = true;
        PlayInteractionSound();
        current.Interact();
    }

    // ---- the dispatch ----

    protected override void OnFrame()
    {
        if (ignore_all) return;
        if (interaction != null && (!interaction.IsAlive() || !interaction.SceneObject.ActiveInHierarchy)) interaction = null;
        current = forced_interaction.IsAlive() ? forced_interaction : interaction;
        CanShowInteractionUpdate();

        var input = MyPlayerInput.instance;
        bool held = input.IsAlive() && input.action_a;
        bool released = input.IsAlive() && input.action_a_up;

        if (ignore_until_release)
        {
            if (!held)
            {
                wait_frame = true;
                ignore_until_release = false;
            }
            return;
        }
        if (current == null || !can_show_interaction)
        {
            // Re-arms the wait on every frame without a usable target: a button pressed now and
            // let go later only clears wait_frame, and firing takes a fresh press.
            wait_frame = true;
            if (MenuController.onPause) pause_skip = true;
            InteractionIcon.instance?.Hide();
            return;
        }
        if (wait_frame)
        {
            if (!held)
            {
                wait_frame = false;
                Check();
            }
            return;
        }
        if (current.always_on && current.can_interact_with_x) InteractionIcon.instance?.Show(current.Transform.Position);
        if (pause_skip)
        {
            if (!held) pause_skip = false;
            return;
        }
        if (released)
        {
            // After firing, a frame with the button up must pass and Check choose again before the
            // next release counts.
            wait_frame = true;
            input!.Use(MyPlayerInput.Button.Interact);
            PlayInteractionSound();
            current.Interact();
        }
    }

    private static void PlayInteractionSound()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.interaction);
    }
}
