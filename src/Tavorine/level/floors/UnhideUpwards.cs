using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Shell.Assist;

namespace Tavorine.Level.Floors;

/// <summary>
/// A bridge on one cell that covers the next cell along its own up axis. Folded, the covered cell is a hole; the
/// hero unfolds it by moving up off the bridge's cell and (<see cref="bridge_type.up_down"/>) folds it again by
/// moving back down. An <see cref="bridge_type.only_down"/> bridge rolls out once instead, and keeps her in place.
/// Child 0 is the arrow, child 1 the hinge, whose child 0 draws a copy of the covered tile while it folds.
/// </summary>
public sealed class UnhideUpwards : Component
{
    public enum bridge_type { up_down = 0, only_down = 1 }

    /// <summary>How far an <see cref="bridge_type.only_down"/> hinge leans back while folded.</summary>
    public const float RolledTilt = -55f;

    /// <summary>The hinge's height while an <see cref="bridge_type.up_down"/> bridge is folded.</summary>
    public const float FoldedScale = 0.15f;

    public SceneObject? open_vfx;
    public Animator? anim;
    public bridge_type my_bridge_type;
    public Slot? mySlot;
    public Slot? nextSlot;
    public Slot? previousSlot;
    public bool hidden = true;
    public SpriteRenderer? arrow;
    public SpriteRenderer? front;
    public Transform? hinge;
    public bool moving;
    public Contenido? contenido_fix;
    public Slot? this_frame_next_slot;
    public bool open_as_soon_as_free;
    public EventList OnOpen = new();
    public SceneObject? interaction_trigger;
    public bool setup;

    private BoxCollider? _collider;
    private bool? _saved_open;
    private Area.AreaChange? _onArea;
    private SlotLine.Movement? _onBefore, _onStart, _onCancel;
    private SlotLine.MovementEnd? _onLineEnd;

    private Vector3 Up => Transform.Up;

    protected override void OnCreate()
    {
        _collider = GetComponent<BoxCollider>();
        if (_collider == null)
        {
            _collider = AddComponent<BoxCollider>();
            _collider.IsTrigger = true;
        }
    }

    protected override void OnEnable()
    {
        Area.OnAreaChange += _onArea ??= SceneLoadedSetup;
        SlotLine.OnBeforeLineSetup += _onBefore ??= CheckBeforeMovement;
        SlotLine.OnMovementStart += _onStart ??= UpdateBridge;
        SlotLine.OnMovementEnd_InitialPass += _onLineEnd ??= LastCheck;
        SlotLine.OnMovementCancelled += _onCancel ??= MovementBlocked;
        // a bridge switched on inside the room the hero already stands in has no area change to wait for
        if (Area.active_area.IsAlive()) SceneLoadedSetup(null, Area.active_area);
    }

    protected override void OnDisable()
    {
        Area.OnAreaChange -= _onArea;
        SlotLine.OnBeforeLineSetup -= _onBefore;
        SlotLine.OnMovementStart -= _onStart;
        SlotLine.OnMovementEnd_InitialPass -= _onLineEnd;
        SlotLine.OnMovementCancelled -= _onCancel;
    }

    // ---- set-up ----

    /// <summary>The bridge's cell, the covered cell above it and the one beyond (wrapping), and the roll-out's look.</summary>
    public void EditorSetup()
    {
        var p = Transform.Position;
        mySlot = SlotUtils.GetSlot(p);
        nextSlot = SlotUtils.GetSlot(p + Up);
        previousSlot = nextSlot?.GetSlotLoop(Up);
        RefreshLook();
    }

    /// <summary>The roll-out's sprite in full colour and in its place.</summary>
    public void RefreshLook()
    {
        if (anim != null && anim.GetComponent<SpriteRenderer>() is { } r) r.Color = Color.White;
        UpdateSprite();
    }

    /// <summary>The roll-out's sprite sits on the covered cell, mirrored for the bridges facing up or right.</summary>
    public void UpdateSprite()
    {
        if (anim == null) return;
        float z = ((Transform.Rotation % 360f) + 360f) % 360f;
        var sprite = anim.GetComponent<SpriteRenderer>();
        if (Near(z, 0f) || Near(z, 90f) || Near(z, 360f))
        {
            anim.Transform.LocalPosition = new Vector3(0.15f, 1f, 0f);
            if (sprite != null) sprite.FlipY = true;
        }
        else if (Near(z, 180f) || Near(z, 270f))
        {
            anim.Transform.LocalPosition = new Vector3(-0.15f, 1f, 0f);
            if (sprite != null) sprite.FlipY = false;
        }
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    /// <summary>The first time the bridge's room is the active one: the child layout is read and the bridge folds at once.</summary>
    public void SceneLoadedSetup(Area? old_area, Area? new_area)
    {
        if (setup) return;
        // cells made while playing (tests, copies) were never baked at load
        if (mySlot == null || nextSlot == null) EditorSetup();
        if (!mySlot.IsAlive() || !nextSlot.IsAlive() || mySlot!.myArea != Area.active_area) return;
        setup = true;
        arrow = Transform.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        hinge = Transform.GetChild(1);
        front = hinge.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
        var scenery = mySlot.myArea!.scenery;
        if (scenery != null) Transform.SetParent(scenery, keepWorld: true);
        // a game continued with something on the covered cell (the hero saved on the open bridge) must not find
        // it standing over a hole: the bridge starts open then, as it does when its save says it was open
        if (_saved_open == true || (nextSlot.myContenido.IsAlive() && !nextSlot.completely_hidden)) Show(true);
        else Hide(true);
    }

    /// <summary>A save's word on the bridge: open or folded, applied at its set-up (at once when that has run).</summary>
    public void RestoreSaved(bool open)
    {
        _saved_open = open;
        if (!setup) return;
        if (open && hidden) Show(true);
        else if (!open && !hidden) Hide(true);
    }

    /// <summary>What is wrong with the child layout the bridge reads, or null when it is sound.</summary>
    public static string? LayoutProblem(SceneObject obj)
    {
        var t = obj.Transform;
        if (t.ChildCount < 2) return "needs two children: the arrow (child 0) and the hinge (child 1)";
        if (t.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() == null) return "its child 0 (the arrow) has no SpriteRenderer";
        var h = t.GetChild(1);
        if (h.ChildCount < 1 || h.GetChild(0).SceneObject.GetComponent<SpriteRenderer>() == null)
            return "its hinge (child 1) needs a child 0 with a SpriteRenderer (the copy of the covered tile)";
        return null;
    }

    // ---- fold and unfold ----

    public void Hide(bool discrete)
    {
        open_as_soon_as_free = false;
        moving = true;
        hidden = true;
        if (_collider != null) _collider.Enabled = true;
        ShowFront();
        if (discrete)
        {
            nextSlot?.RollHidden();
            SetFoldedPose();
        }
        else
        {
            Log.Info($"Bridge '{SceneObject.Path}' folds.", this);
            previousSlot?.GetTile()?.HideSoft(false);
            TweenToFolded();
            var held = previousSlot.IsAlive() ? previousSlot!.myContenido : null;
            if (held.IsAlive())
            {
                contenido_fix = held;
                if (held!.puede_moverse == Contenido.PuedeMoverse.si)
                {
                    // left standing while the tile under it slides on: it hops in place instead
                    previousSlot!.myContenido = null;
                    Hop(held);
                }
            }
            BridgeSound();
        }
        if (arrow != null) arrow.FlipY = false;
    }

    public void Show(bool discrete)
    {
        open_as_soon_as_free = false;
        moving = true;
        hidden = false;
        if (_collider != null) _collider.Enabled = false;
        nextSlot?.ShowBridgeTile();
        if (discrete)
        {
            if (front != null) front.Enabled = false;
            if (hinge != null)
            {
                if (my_bridge_type == bridge_type.only_down)
                {
                    hinge.LocalTiltX = 0f;
                    hinge.SceneObject.SetActive(false);
                }
                hinge.LocalScale = Vector3.One;
            }
        }
        else
        {
            Log.Info($"Bridge '{SceneObject.Path}' unfolds.", this);
            OnOpen.Invoke();
            if (open_vfx != null && nextSlot.IsAlive())
                SceneObject.Instantiate(open_vfx, nextSlot!.Transform.Position, 0f, Transform.Parent);
            if (hinge != null) Tweens.Kill(hinge);
            if (my_bridge_type == bridge_type.only_down)
            {
                anim?.Play("RolloutAnim");
                if (nextSlot.IsAlive())
                {
                    nextSlot!.disable_zone_child = false;
                    nextSlot.zone_child_slot?.SetActive(true);
                }
                interaction_trigger?.SetActive(false);
                if (InteractionManager.instance.IsAlive()) InteractionManager.instance.Check();
                if (InteractionIcon.instance.IsAlive()) InteractionIcon.instance.Hide();
            }
            else if (hinge != null) Tweens.ScaleY(hinge, 1f, SlotLine.Duration);
            BridgeSound();
        }
        if (arrow != null) arrow.FlipY = true;
    }

    public void ShowMoveless()
    {
        open_as_soon_as_free = false;
        moving = true;
        hidden = false;
        if (_collider != null) _collider.Enabled = false;
        nextSlot?.ShowBridgeTile();
        if (hinge != null)
        {
            Tweens.Kill(hinge);
            Tweens.ScaleY(hinge, 1f, SlotLine.Duration);
        }
        BridgeSound();
        if (arrow != null) arrow.FlipY = true;
    }

    public void HideMoveless()
    {
        if (nextSlot.IsAlive() && nextSlot!.myContenido.IsAlive())
        {
            open_as_soon_as_free = true;
            return;
        }
        open_as_soon_as_free = false;
        moving = true;
        hidden = true;
        if (_collider != null) _collider.Enabled = true;
        ShowFront();
        TweenToFolded();
        BridgeSound();
        if (arrow != null) arrow.FlipY = false;
    }

    protected override void OnFrame()
    {
        if (!open_as_soon_as_free) return;
        var line = SlotLine.instance;
        if (line.IsAlive() && line.on_movement) return;
        if (!nextSlot.IsAlive() || nextSlot!.myContenido.IsAlive()) return;
        open_as_soon_as_free = false;
        HideMoveless();
    }

    private void ShowFront()
    {
        if (front == null) return;
        var covered = nextSlot.IsAlive() ? nextSlot!.GetTile()?.GetRenderer() : null;
        if (covered != null) front.Sprite = covered.Sprite;
        front.Enabled = true;
    }

    private void SetFoldedPose()
    {
        if (hinge == null) return;
        if (my_bridge_type == bridge_type.only_down) hinge.LocalTiltX = RolledTilt;
        else hinge.LocalScale = new Vector3(1f, FoldedScale, 1f);
    }

    private void TweenToFolded()
    {
        if (hinge == null) return;
        Tweens.Kill(hinge);
        var h = hinge;
        if (my_bridge_type == bridge_type.only_down)
            Tweens.To(h, () => h.LocalTiltX, v => h.LocalTiltX = v, RolledTilt, SlotLine.Duration);
        else Tweens.ScaleY(h, FoldedScale, SlotLine.Duration);
    }

    private static void Hop(Contenido c)
    {
        var t = c.Transform;
        float z = t.Position.Z, half = SlotLine.Duration * 0.5f;
        var hop = Tweens.Sequence();
        hop.Append(Tweens.MoveZ(t, z - 1f, half));
        hop.Append(Tweens.MoveZ(t, z, half));
        hop.SetEase(Ease.InOutQuad);
    }

    private static void BridgeSound()
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(audio.tile_bridge);
    }

    // ---- the move ----

    private static bool HeroOn(Slot? s)
    {
        var line = SlotLine.instance;
        return s.IsAlive() && line.IsAlive() && line.mainObj.IsAlive() && s!.myContenido == line.mainObj;
    }

    public void CheckBeforeMovement(Vector3 dir)
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || line.movement_blocked_this_frame || !setup) return;
        if (!hidden)
        {
            this_frame_next_slot = nextSlot;
            return;
        }
        if (!HeroOn(mySlot) || !MathX.SameDirection(dir, Up)) return;
        if (my_bridge_type == bridge_type.only_down)
        {
            Show(false);
            line.movement_blocked_this_frame = true;
            return;
        }
        this_frame_next_slot = SlotUtils.GetSlot(nextSlot!.Transform.Position);
        if (this_frame_next_slot != null) return;
        this_frame_next_slot = nextSlot;
        nextSlot.ShowBridgeTile();
    }

    public void MovementBlocked(Vector3 dir)
    {
        if (mySlot.IsAlive() && mySlot!.on_movement_list && this_frame_next_slot == nextSlot && hidden)
            nextSlot?.ForceHidden(true);
    }

    public void UpdateBridge(Vector3 dir)
    {
        if (this_frame_next_slot != nextSlot || !nextSlot.IsAlive()) return;
        var line = SlotLine.instance;
        if (line.IsAlive() && line.movement_blocked_this_frame)
        {
            if (hidden) nextSlot!.ForceHidden(true);
            return;
        }
        if (!mySlot.IsAlive() || !mySlot!.on_movement_list) return;
        if (hidden && HeroOn(mySlot) && MathX.SameDirection(dir, Up)) Show(false);
        else if (!hidden && my_bridge_type == bridge_type.up_down && HeroOn(nextSlot) && MathX.SameDirection(dir, -Up)) Hide(false);
    }

    public void LastCheck()
    {
        if (this_frame_next_slot != nextSlot || !nextSlot.IsAlive() || !moving) return;
        var line = SlotLine.instance;
        if (line.IsAlive() && line.movement_blocked_this_frame) return;
        if (hidden)
        {
            nextSlot!.ForceHidden(true);
            if (contenido_fix.IsAlive() && previousSlot.IsAlive()) previousSlot!.myContenido = contenido_fix;
            contenido_fix = null;
        }
        else if (front != null) front.Enabled = false;
        moving = false;
    }

    // ---- wobbles ----

    public void Block() => StartRoutine(BlockRoutine(false));

    public void ClosedBlock() => StartRoutine(BlockRoutine(true));

    private IEnumerator BlockRoutine(bool closed)
    {
        if (hinge == null) yield break;
        float d = SlotLine.Duration / 3f;
        if (closed && front != null) front.Enabled = true;
        Tweens.Kill(hinge);
        foreach (var y in closed ? ClosedSteps : BlockSteps)
        {
            Tweens.ScaleY(hinge, y, d);
            yield return new WaitSeconds(d);
        }
        if (closed && front != null) front.Enabled = false;
    }

    private static readonly float[] BlockSteps = { 0.25f, 0.5f, FoldedScale };
    private static readonly float[] ClosedSteps = { 0.25f, 0.5f, 1f };

    public void DisableHinge() => hinge?.SceneObject.SetActive(false);
}
