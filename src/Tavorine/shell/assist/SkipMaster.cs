/*
 * Runs skip mode from entry to exit. ToggleSkip grants or withdraws permission, Interaction enters
 * or leaves, OnFrame turns direction presses into hops, and the box ends in ConfirmSkip or
 * CancelSkip. The chain in currentGroup is looked up on scene load and on toggling, and it decides
 * where a hop may go. EnableSkip takes a movement blocker and forces the default camera;
 * DisableSkip gives both back, so leaving the mode has to go through it.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Input;

namespace Tavorine.Shell.Assist;

/// <summary>
/// The puzzle-skip assist: with the slot's option on, the loaded scene's chain of skip points shows, and in skip
/// mode every direction press hops the hero one point along it; on a point with the puzzle's outcome a box asks
/// whether to run it.
/// </summary>
public sealed partial class SkipMaster : SceneSingleton<SkipMaster>
{
    /// <summary>The tag of the object whose first child holds a scene's chain.</summary>
    public const string SkipTag = "Skip";

    public bool skip_allowed;
    /// <summary>
    /// True while this object holds its movement blocker. DisableSkip tests it first, so a second
    /// call cannot remove a blocker it did not add.
    /// </summary>
    public bool skip_on;
    /// <summary>
    /// Set by each press and cleared once the input is at rest, which limits a held direction to
    /// one hop.
    /// </summary>
    public bool release_required;
    public SkipGroup? currentGroup;
    public UIGroup? skip_popup;
    public UISelectable? default_confirm_button;

    protected override void OnEnable()
    {
        // Only the singleton's instance listens. OnDisable can unsubscribe without the same test,
        // since removing a handler that was never added does nothing.
        if (instance == this) GameMasterManager._1_SceneLoaded += CheckSkip;
    }

    protected override void OnDisable() => GameMasterManager._1_SceneLoaded -= CheckSkip;

    private static SkipGroup? SceneGroup()
    {
        var holder = SceneQuery.FindByTag(SkipTag);
        if (holder == null || holder.Transform.ChildCount == 0) return null;
        return holder.Transform.GetChild(0).SceneObject.GetComponent<SkipGroup>();
    }

    /// <summary>The assist page's switch.</summary>
    public void ToggleSkip()
    {
        skip_allowed = !skip_allowed;
        if (SceneGroup() is { } g)
        {
            currentGroup = g;
            g.SceneObject.SetActive(skip_allowed);
        }
        // Withdrawing permission during skip mode must also end it, or the movement blocker would
        // stay.
        if (!skip_allowed) DisableSkip();
    }

    public void CheckSkip()
    {
        // When the scene has no chain the old reference is kept, so users of currentGroup test
        // IsAlive.
        if (SceneGroup() is { } g) currentGroup = g;
        if (currentGroup.IsAlive()) currentGroup.SceneObject.SetActive(skip_allowed);
    }

    /// <summary>The chain's entry: skip mode on, or off again.</summary>
    public void Interaction()
    {
        if (!skip_allowed) return;
        if (skip_on) DisableSkip();
        else EnableSkip();
    }

    public void EnableSkip()
    {
        var line = SlotLine.instance;
        if (line.IsAlive() && line.on_movement) return;
        // a chain of this scene, with the hero on one of its points: otherwise a hop would teleport her
        if (!currentGroup.IsAlive() || !currentGroup.SceneObject.ActiveInHierarchy || !currentGroup.ValidateSkip()) return;
        line?.AddMovementBlocker();
        CameraFollow.instance?.ForceDefaultCamera();
        skip_on = true;
        // Show works out hasEvent for the hero's starting point and CheckEvent reads it, so this
        // order matters: starting on an outcome opens the box at once.
        currentGroup.Show();
        CheckEvent();
    }

    public void DisableSkip()
    {
        if (!skip_on) return;
        CameraFollow.instance?.ResetDefaultCamera();
        HideSkipPopup();
        skip_on = false;
        if (currentGroup.IsAlive()) currentGroup.Hide();
        SlotLine.instance?.RemoveMovementBlocker();
    }

    public void CheckEvent()
    {
        if (currentGroup.IsAlive() && currentGroup.hasEvent) ShowSkipPopup();
        else HideSkipPopup();
    }

    public void ConfirmSkip()
    {
        // The outcome is triggered before skip mode ends, so movement is still blocked while it
        // starts.
        if (currentGroup.IsAlive()) currentGroup.TriggerEvent();
        DisableSkip();
    }

    /// <summary>
    /// The outcome does not run and its point stays on, so entering skip mode there again reopens
    /// the box.
    /// </summary>
    public void CancelSkip()
    {
        if (InteractionManager.instance.IsAlive()) InteractionManager.instance.ignore_until_release = true;
        DisableSkip();
    }

    public void ShowSkipPopup() => StartRoutine(PopupRoutine());

    private IEnumerator PopupRoutine()
    {
        if (!skip_popup.IsAlive()) yield break;
        skip_popup.SceneObject.SetActive(true);
        // The button is selected a frame after the box is switched on. The box may have been
        // hidden in that time, hence the second check.
        yield return null;
        if (default_confirm_button.IsAlive() && skip_popup.SceneObject.ActiveInHierarchy) default_confirm_button.Select();
    }

    public void HideSkipPopup()
    {
        if (skip_popup.IsAlive()) skip_popup.SceneObject.SetActive(false);
    }

    /// <summary>The box is open.</summary>
    public bool PopupShown => skip_popup.IsAlive() && skip_popup.SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Clears the permission alone; the chain object follows at the next CheckSkip.
    /// </summary>
    public void Default() => skip_allowed = false;

    public SlotDir GetNextSlot() => currentGroup.IsAlive() ? currentGroup.GetNext() : SlotDir.None;

    public SlotDir GetPreviousSlot() => currentGroup.IsAlive() ? currentGroup.GetPrevious() : SlotDir.None;

    protected override void OnFrame()
    {
        var master = GameMasterManager.instance;
        if (!skip_allowed || !master.IsAlive() || !master.game_started || !currentGroup.IsAlive() || !skip_on) return;
        var input = MyPlayerInput.instance;
        if (!input.IsAlive()) return;
        var d = input.direction;
        // The squared length is compared, so rest means a length under 0.00001.
        bool rest = d.LengthSquared() < 1e-10f;
        if (release_required)
        {
            if (rest) release_required = false;
            return;
        }
        if (rest) return;
        // Set before any match is tried, so a press toward no neighbour is used up too. Holding
        // right for 30 frames hops on the first and returns early on the other 29.
        release_required = true;
        var next = GetNextSlot();
        var previous = GetPreviousSlot();
        // Both candidates were read before the hop, so one press moves one point at most. If both
        // lie in the pressed direction, the next point wins.
        if (Matches(next, d)) MoveYornaTo(next.slot!);
        else if (Matches(previous, d)) MoveYornaTo(previous.slot!);
    }

    /// <summary>
    /// Only the sign of each axis counts: a diagonal press of (0.7, 0.7) fits a candidate to the
    /// right as well as one above. A zero direction fits none.
    /// </summary>
    private static bool Matches(SlotDir c, Vector2 d)
    {
        if (!c.slot.IsAlive()) return false;
        return (d.X > 0 && Same(c.dir, MathX.Right)) || (d.X < 0 && Same(c.dir, MathX.Left))
            || (d.Y > 0 && Same(c.dir, MathX.Up)) || (d.Y < 0 && Same(c.dir, MathX.Down));
    }

    private static bool Same(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    public void MoveYornaTo(Slot s)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.char_loop);
        var hero = SlotLine.instance?.mainObj;
        if (!hero.IsAlive()) return;
        var old = hero.mySlot;
        // The old cell is emptied only if it still names the hero, so another occupant is not
        // wiped out.
        if (old.IsAlive() && old.myContenido == hero) old.myContenido = null;
        hero.PlaceHere(s);
        // Must follow the new cell and precede CheckEvent, which opens or hides the box by this
        // flag. A cell outside the chain gives index -1 and so false.
        if (currentGroup.IsAlive()) currentGroup.hasEvent = currentGroup.IsEventPoint(currentGroup.all_slots.IndexOf(s));
        InteractionManager.instance?.Check();
        CheckEvent();
    }
}
