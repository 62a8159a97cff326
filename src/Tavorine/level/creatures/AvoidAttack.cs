/*
 * Drives an escape between holes from three static events. A selected area and the end of a move
 * both lead to DisplayCheck, which lights the reachable holes or puts them out; the start of a
 * move leads to EscapeCheck, which picks a hole at random and starts the Escape routine. Setup
 * runs lazily at the first of these events and pairs cells with animators, and FindWaysOut narrows
 * those pairs to the ones around the creature. While Escape runs, busy shuts both checks out and a
 * movement blocker is held on SlotLine.
 */
using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Core;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A creature living in holes: while a sword is next to it, it shows the holes beside it it could jump to; when
/// the sword is pushed into it, it goes down its hole and comes up out of another.
/// </summary>
public sealed class AvoidAttack : Component
{
    public const string IdleState = "idle";
    public const string CanMoveState = "can_move";
    public const string GoDownState = "go_down";
    public const string GoUpState = "go_up";

    /// <summary>How long a hole's clip lasts when its animator has no such clip.</summary>
    public const float FallbackClipLength = 0.25f;

    public SceneObject? highlight_spots;
    public SoundEventRef on_avoid;
    public SoundEmitter? showing_options;
    public SceneObject? pop;
    public string go_down = GoDownState;
    public string go_up = GoUpState;
    public Contenido? myContenido;
    public SceneObject? parent_to_check;
    /// <summary>
    /// allowed_pos[i] is the cell of spots[i]. FindWaysOut goes from cell to animator by index, so
    /// the two lists must keep the same order and length.
    /// </summary>
    public List<Slot> allowed_pos = new();
    public List<Animator> spots = new();
    public bool init;
    public bool busy;
    /// <summary>
    /// Paired by index with free_spots. Despite the name it can hold occupied cells; ShowOptions
    /// and EscapeCheck sort those out themselves.
    /// </summary>
    public List<Slot> free_list = new();
    public List<Animator> free_spots = new();
    /// <summary>
    /// The hole the creature sits in, which plays go_down at the next escape; Escape replaces it
    /// with the hole of arrival.
    /// </summary>
    public Animator? old_spot;

    private SlotLine.MovementEnd? _onEnd;
    private SlotLine.Movement? _onBefore;
    private GameMasterManager.NewSceneLoaded? _onArea;
    /// <summary>
    /// True between this creature's AddMovementBlocker and its removal, so that Escape and
    /// OnDisable together give the blocker back once.
    /// </summary>
    private bool _holdsBlocker;

    protected override void OnEnable()
    {
        GameMasterManager._3_ActiveAreaSelected += _onArea ??= DisplayCheck;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= DisplayCheck;
        SlotLine.OnBeforeMovementStart_3 += _onBefore ??= EscapeCheck;
    }

    protected override void OnDisable()
    {
        GameMasterManager._3_ActiveAreaSelected -= _onArea;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
        SlotLine.OnBeforeMovementStart_3 -= _onBefore;
        // Switched off in mid-escape, the creature must give its blocker back here, or moves would
        // stay blocked on its account.
        if (_holdsBlocker && SlotLine.instance.IsAlive()) SlotLine.instance.RemoveMovementBlocker();
        _holdsBlocker = false;
        busy = false;
    }

    /// <summary>The holes and their cells; false (switched off, said once) when there are none.</summary>
    private bool Setup()
    {
        if (init) return allowed_pos.Count > 0;
        // Set before the search, so a failed setup is not tried again: later calls answer from the
        // count of allowed_pos.
        init = true;
        myContenido ??= GetComponent<Contenido>();
        if (parent_to_check != null)
        {
            spots = new List<Animator>();
            allowed_pos = new List<Slot>();
            // The content may not have taken its cell yet, so the cell under its position stands
            // in.
            var own = myContenido.IsAlive() ? myContenido.mySlot ?? SlotUtils.GetSlot(Transform.Position) : null;
            foreach (var child in parent_to_check.Transform.Children)
            {
                var cell = SlotUtils.GetSlot(child.Position);
                var anim = child.SceneObject.GetComponent<Animator>();
                // A child lacking a cell or an Animator is left out of both lists, which keeps
                // their indexes in step.
                if (cell == null || anim == null) continue;
                allowed_pos.Add(cell);
                spots.Add(anim);
                if (cell == own) old_spot = anim;
            }
        }
        if (allowed_pos.Count == 0)
        {
            Log.Warning($"{Conditions.Describe(this)}: No escape spots assigned to this one", this);
            Enabled = false;
            return false;
        }
        return true;
    }

    /// <summary>After every move: the holes it could jump to light up while a sword is beside it.</summary>
    public void DisplayCheck()
    {
        if (!init)
        {
            if (!Setup()) return;
        }
        else if (allowed_pos.Count == 0) return;
        if (busy) return;
        var c = myContenido;
        var cell = c.IsAlive() ? c.mySlot : null;
        // In a room that is not active just the sound is stopped; the holes keep the clip they are
        // playing.
        if (!cell.IsAlive() || cell.GetArea() != Area.active_area)
        {
            if (showing_options.IsAlive()) showing_options.Stop();
            return;
        }
        if (!FindWaysOut()) HideOptions();
        else ShowOptions();
    }

    /// <summary>The free list and its holes; false when no sword stands beside the creature.</summary>
    private bool FindWaysOut()
    {
        free_spots.Clear();
        free_list.Clear();
        // The list first takes the surrounding cells whole, because the sword may stand on one
        // that is no hole; the cut to allowed holes comes after that test.
        free_list.AddRange(SwordShy.Around(Transform));
        if (!free_list.Exists(SwordShy.HoldsSword))
        {
            // nothing to choose from until a sword comes: the lists stay in step
            free_list.Clear();
            return false;
        }
        free_list.RemoveAll(s => !allowed_pos.Contains(s));
        // With allowed_pos A, B, C and surroundings C, X, A, free_list becomes C, A and free_spots
        // becomes spots[2], spots[0].
        foreach (var s in free_list) free_spots.Add(spots[allowed_pos.IndexOf(s)]);
        return true;
    }

    private void ShowOptions()
    {
        int shown = 0;
        foreach (var hole in spots)
        {
            int i = free_spots.IndexOf(hole);
            if (i < 0 || free_list[i].myContenido.IsAlive())
            {
                hole.Play(IdleState);
                continue;
            }
            // Checks come after every move, so a hole already lit is left alone; otherwise its
            // clip would restart and another highlight would be spawned each time.
            if (!hole.IsInState(CanMoveState))
            {
                hole.Play(CanMoveState);
                if (highlight_spots != null)
                {
                    var scenery = Area.active_area.IsAlive() ? Area.active_area.scenery : null;
                    SceneObject.Instantiate(highlight_spots, hole.Transform.Position, 0f, scenery);
                }
            }
            shown++;
        }
        if (shown > 0 && showing_options.IsAlive() && !showing_options.IsPlaying) showing_options.Play();
    }

    private void HideOptions()
    {
        if (showing_options.IsAlive()) showing_options.Stop();
        if (parent_to_check == null) return;
        foreach (var child in parent_to_check.Transform.Children)
            child.SceneObject.GetComponent<Animator>()?.Play(IdleState);
    }

    /// <summary>A decided move is about to start: the sword pushed into the creature sends it down its hole.</summary>
    public void EscapeCheck(Vector3 dir)
    {
        if (!Setup() || busy) return;
        var c = myContenido;
        var cell = c.IsAlive() ? c.mySlot : null;
        if (!cell.IsAlive() || !cell.on_movement_list) return;
        // The push comes from the side opposite to dir: for a move to the right, the sword must be
        // in the cell to the left.
        if (!SwordShy.HoldsSword(cell.GetSlot(-dir))) return;
        HideOptions();
        // the sword may have come beside it since the last check (a hop, a script): look again
        FindWaysOut();
        // Holds indexes into free_list and free_spots, not cells, so that Escape can take both the
        // cell and its animator from one number.
        var candidates = new List<int>();
        for (int i = 0; i < free_list.Count && i < free_spots.Count; i++)
        {
            var s = free_list[i];
            if (!s.myContenido.IsAlive()) candidates.Add(i);
            else if (s.on_movement_list && !SwordShy.HoldsSword(s))
            {
                var behind = s.GetSlotLoop(-dir)?.myContenido;
                if (!behind.IsAlive() || behind == c) candidates.Add(i);
            }
        }
        if (candidates.Count == 0)
        {
            c!.Bump(SwordShy.ShakeFor(dir), false);
            return;
        }
        StartRoutine(Escape(candidates[GameRandom.Range(0, candidates.Count)]));
    }

    private IEnumerator Escape(int i)
    {
        var c = myContenido!;
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(on_avoid);
        if (showing_options.IsAlive()) showing_options.Stop();
        busy = true;
        var line = SlotLine.instance;
        if (line.IsAlive())
        {
            line.AddMovementBlocker();
            _holdsBlocker = true;
        }
        // Both are kept as locals across the waits, since FindWaysOut refills the lists they come
        // from.
        var hole = free_spots[i];
        var to = free_list[i];
        // Frees the cell the creature leaves, but not if another content has been entered there in
        // the meantime.
        if (c.mySlot.IsAlive() && c.mySlot.myContenido == c) c.mySlot.myContenido = null;
        old_spot?.Play(go_down);
        yield return null;
        var look = c.renderer_parent;
        look?.SceneObject.SetActive(false);
        // The new hole starts opening halfway through the old one's clip: 0.4 s gives a wait of
        // 0.2 s, and a missing clip gives 0.125 s.
        yield return new WaitSeconds(ClipLength(old_spot, go_down) * 0.5f);
        hole.Play(go_up);
        c.MoverDiscreto(to);
        yield return new WaitSeconds(ClipLength(hole, go_up));
        look?.SceneObject.SetActive(true);
        c.BigBounce();
        if (pop != null)
        {
            // Switching it off first makes the activation count even when pop is still active from
            // the last escape.
            pop.SetActive(false);
            pop.SetActive(true);
        }
        // Must be cleared before DisplayCheck below, which returns at once while busy is set.
        busy = false;
        old_spot = hole;
        DisplayCheck();
        if (_holdsBlocker && line.IsAlive()) line.RemoveMovementBlocker();
        _holdsBlocker = false;
    }

    private static float ClipLength(Animator? a, string clip) =>
        a?.Controller?.FindClip(clip) is { } found ? found.Length : FallbackClipLength;
}
