/*
 * Shows where the hero's line wraps, with four arrow objects that serve both her own cell and the
 * cells at the far ends. A move's start fades the arrows out through HideAll; its end pass runs
 * DelayedUpdate, which lays them out in UpdateOpt and then adds far ones to the camera's group, at
 * once or through a waiting FramingCheck. Between moves OnFrame hides them while the line is busy
 * and lays them out again when that ends or a watched cell becomes hidden. HideAll must run before
 * a new layout, since it stops the waiting check and empties current_slots.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Story;

namespace Tavorine.Grid;

/// <summary>
/// Wrap hints: where the hero stands at the end of her line, an arrow on her cell and one on the cell she would
/// wrap round to, in the zone's colour. Far arrivals join the camera's framing a second after a move.
/// </summary>
public sealed class ShowLoopingOptions : SceneSingleton<ShowLoopingOptions>
{
    private sealed class Flags { public bool ignore_framing; }

    private static readonly HostLocal<Flags> _flags = new();

    /// <summary>While set (a soft zoom-out zone) no arrow joins the camera's framing.</summary>
    public static bool ignore_framing
    {
        get => _flags.Value.ignore_framing;
        set => _flags.Value.ignore_framing = value;
    }

    /// <summary>
    /// SetColor uses it twice, as the delay and as the length of the fade-in, so at 0.15 an arrow
    /// is fully shown 0.3 after it is placed.
    /// </summary>
    public float show_duration = 0.15f;
    public float hide_duration = 0.15f;
    /// <summary>
    /// Put on the arrow at the hero's cell, while rx goes on the one at the wrap cell; when null,
    /// the renderer keeps its material.
    /// </summary>
    public Material? tx;
    public Material? rx;
    public SceneObject? up;
    public SceneObject? down;
    public SceneObject? right;
    public SceneObject? left;
    public SpriteRenderer? up_sr;
    public SpriteRenderer? down_sr;
    public SpriteRenderer? right_sr;
    public SpriteRenderer? left_sr;
    /// <summary>
    /// Works once: the next DelayedUpdate clears it and frames the arrows at once instead of after
    /// the wait.
    /// </summary>
    public bool reset_next;
    /// <summary>
    /// The hero's cell and the wrap cells that lie in the active area; OnFrame watches them for one
    /// that becomes hidden.
    /// </summary>
    public List<Slot> current_slots = new();
    public float x_distance = 10f;
    public float y_distance = 5f;
    /// <summary>
    /// Remembers that OnFrame has hidden the arrows for a busy spell, so it hides them once and
    /// lays them out once afterwards.
    /// </summary>
    public bool was_busy;
    public float current_time;

    private RoutineHandle _distanceCheck;
    private FramingCheck? _framingCheck;

    // what the arrows' fades call when they end, made once instead of at every move
    private (SceneObject? Arrow, Action? Hide) _hideUp, _hideDown, _hideRight, _hideLeft;
    private static readonly WaitSeconds FramingDelay = new(1f);

    protected override void OnFirstFrame()
    {
        up_sr = ArrowRenderer(up);
        down_sr = ArrowRenderer(down);
        right_sr = ArrowRenderer(right);
        left_sr = ArrowRenderer(left);
    }

    /// <summary>
    /// The sprite sits on the arrow's first child. Without a child or renderer the result is null,
    /// and the arrow is then switched on and off with no colour or fade.
    /// </summary>
    private static SpriteRenderer? ArrowRenderer(SceneObject? arrow) =>
        arrow != null && arrow.Transform.ChildCount > 0 ? arrow.Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() : null;

    protected override void OnEnable()
    {
        SlotLine.OnMovementStart += HideAll;
        SlotLine.OnMovementEnd_EndPass += DelayedUpdate;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= HideAll;
        SlotLine.OnMovementEnd_EndPass -= DelayedUpdate;
    }

    protected override void OnInstanceDestroyed()
    {
        foreach (var sr in new[] { up_sr, down_sr, right_sr, left_sr })
            if (sr != null) Tweens.Kill(sr);
    }

    // ---- layout ----

    public void UpdateOpt()
    {
        // Comes before the early returns, so the arrows leave the camera's group even when a
        // movement blocker or a conversation stops the layout; the arrows themselves and
        // current_slots then stay as they were.
        StopFollowingAll();
        var line = SlotLine.instance;
        if (line.IsAlive() && line!.movement_block_count > 0) return;
        if (DialogueMainHandler.IsConversationActive) return;
        StopFollowingAll();
        HideAll();
        var hero = line.IsAlive() && line!.mainObj.IsAlive() ? line.mainObj!.mySlot : null;
        if (!hero.IsAlive()) return;
        current_slots.Add(hero!);
        // Each call puts its own direction's arrow on the hero's cell and the opposite one on the
        // wrap cell. With the hero at the top of a plain column of five, up shows on her cell and
        // down on the bottom one; the call for down returns at once because she has a neighbour
        // there.
        Place(hero!, MathX.Up, up, up_sr, down, down_sr);
        Place(hero!, MathX.Down, down, down_sr, up, up_sr);
        Place(hero!, MathX.Right, right, right_sr, left, left_sr);
        Place(hero!, MathX.Left, left, left_sr, right, right_sr);
    }

    private void Place(Slot hero, Vector3 d, SceneObject? arrow, SpriteRenderer? sr, SceneObject? back, SpriteRenderer? back_sr)
    {
        // A neighbour means the line goes on, so there is nothing to hint at. A wrap that leads
        // back to the hero's own cell is a line of one and gets no arrow either.
        if (hero.GetSlot(d) != null) return;
        var t = hero.GetSlotLoop(d);
        if (!t.IsAlive() || t == hero) return;
        if (arrow != null)
        {
            arrow.Transform.Position = hero.Transform.Position;
            if (sr != null) SetColor(sr, hero, tx);
            arrow.SetActive(true);
        }
        // Only a wrap cell in the active area gets an arrow and is watched. For any other, the
        // hero's arrow still shows, but the opposite one is switched off without a fade and leaves
        // the camera's group.
        if (t.myArea.IsAlive() && t.myArea == Area.active_area)
        {
            current_slots.Add(t);
            if (back != null)
            {
                back.Transform.Position = t.Transform.Position;
                if (back_sr != null) SetColor(back_sr, t, rx);
                back.SetActive(true);
            }
        }
        else if (back != null)
        {
            back.SetActive(false);
            var camera = CameraFollow.instance;
            if (camera.IsAlive()) camera!.RemoveFromGroup(back.Transform);
        }
    }

    /// <summary>The arrow takes the zone colour of the cell and fades in after a short delay.</summary>
    public void SetColor(SpriteRenderer sr, Slot slot, Material? mat)
    {
        // Ends the fade-out that HideAll has just begun on this renderer; left running, it would
        // switch the arrow off again when it finished.
        Tweens.Kill(sr);
        if (mat != null) sr.SharedMaterial = mat;
        var zone = slot.zone_child_slot.IsAlive() ? slot.zone_child_slot!.GetComponent<SpriteRenderer>() : null;
        if (zone == null)
        {
            // a cell built without its zone marking: the arrow keeps its own colour
            Log.Warning($"Cell '{slot.SceneObject.Path}' has no zone marking to colour its wrap arrow.", slot.SceneObject);
        }
        var c = zone != null ? zone.Color : sr.Color;
        sr.Color = new Color(c.R, c.G, c.B, 0f);
        RenderTweens.FadeUnheld(sr, 1f, show_duration, show_duration);
    }

    /// <summary>
    /// HideAll alone leaves the arrows in the camera's group, so taking them away completely needs
    /// both calls.
    /// </summary>
    public void Clear()
    {
        StopFollowingAll();
        HideAll();
    }

    public void StopFollowingAll()
    {
        var camera = CameraFollow.instance;
        if (!camera.IsAlive()) return;
        if (up != null) camera!.RemoveFromGroup(up.Transform);
        if (down != null) camera!.RemoveFromGroup(down.Transform);
        if (right != null) camera!.RemoveFromGroup(right.Transform);
        if (left != null) camera!.RemoveFromGroup(left.Transform);
    }

    /// <summary>
    /// Has the signature that OnMovementStart calls for; the direction makes no difference.
    /// </summary>
    public void HideAll(Vector3 dir) => HideAll();

    public void HideAll()
    {
        // A check left waiting could add arrows to the camera's group while they fade out, since
        // they stay active until the fade ends.
        _distanceCheck.Stop();
        _distanceCheck = default;
        current_slots.Clear();
        Fade(up, up_sr, ref _hideUp);
        Fade(down, down_sr, ref _hideDown);
        Fade(right, right_sr, ref _hideRight);
        Fade(left, left_sr, ref _hideLeft);
    }

    private void Fade(SceneObject? arrow, SpriteRenderer? sr, ref (SceneObject? Arrow, Action? Hide) hide)
    {
        if (arrow == null || !arrow.ActiveSelf) return;
        if (sr == null)
        {
            arrow.SetActive(false);
            return;
        }
        Tweens.Kill(sr);
        // The callback is made again only when the field holds another arrow object than the one
        // it was made for.
        if (hide.Arrow != arrow || hide.Hide == null) hide = (arrow, SwitchOffWhenFaded(arrow));
        RenderTweens.FadeUnheld(sr, 0f, hide_duration, 0f, hide.Hide);
    }

    // a method of its own: a lambda in Fade would make its closure at every call, used or not
    private static Action SwitchOffWhenFaded(SceneObject arrow) => () => { if (arrow.IsAlive()) arrow.SetActive(false); };

    public void DisableUP() { if (up != null) up.SetActive(false); }
    public void DisableDOWN() { if (down != null) down.SetActive(false); }
    public void DisableRIGHT() { if (right != null) right.SetActive(false); }
    public void DisableLEFT() { if (left != null) left.SetActive(false); }

    // ---- framing ----

    public void DelayedUpdate()
    {
        UpdateOpt();
        if (reset_next)
        {
            reset_next = false;
            UpdateCheckDistance();
            return;
        }
        _distanceCheck = StartPooledRoutine(NextFramingCheck());
    }

    // the check is kept for the next move's; one asked for while the last still waits is a check of its own
    private IEnumerator NextFramingCheck()
    {
        // The kept check can still be waiting if UpdateOpt returned before reaching HideAll;
        // beginning it again would restart the wait of the routine already running on it.
        var kept = _framingCheck ??= new FramingCheck(this);
        return kept.Waiting ? new FramingCheck(this).Begin() : kept.Begin();
    }

    /// <summary>The framing a while after a move: waits <see cref="FramingDelay"/>, then lets far arrows join the camera's group.</summary>
    private sealed class FramingCheck : IEnumerator, IDisposable
    {
        private readonly ShowLoopingOptions _owner;
        private bool _waiting;

        public FramingCheck(ShowLoopingOptions owner) { _owner = owner; }

        public bool Waiting => _waiting;

        public FramingCheck Begin()
        {
            _started = _waiting = false;
            return this;
        }

        private bool _started;

        public object Current => FramingDelay;

        /// <summary>
        /// The first call starts the wait given by Current, the second does the framing and ends.
        /// After Dispose it returns false until Begin clears _started.
        /// </summary>
        public bool MoveNext()
        {
            if (!_started)
            {
                _started = _waiting = true;
                return true;
            }
            if (!_waiting) return false;
            _waiting = false;
            _owner._distanceCheck = default;
            _owner.UpdateCheckDistance();
            return false;
        }

        // stopped while it waits: free for the next move
        public void Dispose() => _waiting = false;

        public void Reset() => Begin();
    }

    /// <summary>
    /// The flag only keeps arrows from joining; those already in the group stay until
    /// StopFollowingAll removes them.
    /// </summary>
    public void UpdateCheckDistance()
    {
        if (ignore_framing) return;
        var camera = CameraFollow.instance;
        if (!camera.IsAlive()) return;
        Frame(camera!, down);
        Frame(camera!, up);
        Frame(camera!, right);
        Frame(camera!, left);
    }

    private void Frame(CameraFollow camera, SceneObject? arrow)
    {
        if (arrow != null && arrow.ActiveSelf && CheckDistance(arrow.Transform)) camera.AddToGroup(arrow.Transform, 1f);
    }

    /// <summary>Far enough from the hero to need framing, yet not so far the camera would lose her.</summary>
    public bool CheckDistance(Transform other)
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !line!.mainObj.IsAlive()) return false;
        var h = line.mainObj!.Transform.Position;
        var p = other.Position;
        float dx = MathF.Abs(h.X - p.X), dy = MathF.Abs(h.Y - p.Y);
        // With the default distances the bands are 9.9 up to 29.7 across and 4.9 up to 14.7 in
        // height, and one axis within its band is enough: 12 across and 0 up gives true, 5 and 3
        // false, 30 and 0 false.
        float x = x_distance - 0.1f, y = y_distance - 0.1f;
        if (x <= dx && dx < 3f * x) return true;
        return y <= dy && dy < 3f * y;
    }

    // ---- watching ----

    protected override void OnFrame()
    {
        var cover = Transition.instance;
        if (cover.IsAlive() && cover!.transition_running)
        {
            // Forgets a busy spell that a transition interrupts, so its end does not trigger a
            // layout here.
            was_busy = false;
            return;
        }
        var line = SlotLine.instance;
        if (!line.IsAlive() || line!.on_movement) return;
        if (line.isBusy())
        {
            if (!was_busy)
            {
                was_busy = true;
                HideAll();
            }
            return;
        }
        if (was_busy)
        {
            was_busy = false;
            UpdateOpt();
            return;
        }
        for (int i = 0; i < current_slots.Count; i++)
        {
            var s = current_slots[i];
            if (s.IsAlive() && s.IsHidden() && !s.hidden_but_active)
            {
                // A hidden cell can change where the line ends. UpdateOpt refills current_slots,
                // so the loop must not go on after it.
                UpdateOpt();
                return;
            }
        }
    }
}
