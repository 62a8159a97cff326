/*
 * Takes a content out of the grid at the start of a slide, carries it by tween, and puts it back
 * on another post's cell. CheckSlot decides and unlinks the content, then the Delivery routine
 * moves it, places it, and hands the bird and the way to go over to the destination. Begin finds a
 * post's cell and its neighbours among the siblings; CheckSlot calls it on both posts, since a
 * slide may come before their first frame.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A post of a bird-mail chain (the posts are siblings, in order). When a slide brings a content onto the post
/// where the bird sits, the bird flies it to the next post along its way, turning back at the chain's ends, with
/// the camera following the delivery. The hero ("Player") and characters ("NPC") are never carried.
/// </summary>
public sealed class BirdMail : Component
{
    public const string PlayerTag = "Player";
    public const string NpcTag = "NPC";
    public const float FlightSpeed = 10f;
    public const string MarkerName = "temp_dummyTarget";

    public Sprite? full_sprite, empty_sprite;
    public SpriteRenderer? _renderer;
    public bool with_bird;
    public bool next_is_next = true;
    public BirdMail? previous, next;
    public BirdMail? other_end;
    public Slot? mySlot;
    public bool needs_to_be_released_first;
    public Contenido? contenido_to_move;

    private SlotLine.Movement? _onStart;
    private bool _started;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= CheckSlot;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        mySlot = SlotUtils.GetSlot(Transform.Position);
        if (!_renderer.IsAlive()) _renderer = GetComponent<SpriteRenderer>();
        ShowBird(with_bird);
        var parent = Transform.Parent;
        if (parent == null) return;
        int me = Transform.GetSiblingIndex();
        previous = me > 0 ? parent.GetChild(me - 1).SceneObject.GetComponent<BirdMail>() : null;
        next = me + 1 < parent.ChildCount ? parent.GetChild(me + 1).SceneObject.GetComponent<BirdMail>() : null;
    }

    private void ShowBird(bool on)
    {
        with_bird = on;
        var sprite = on ? full_sprite : empty_sprite;
        if (_renderer.IsAlive() && sprite != null) _renderer.Sprite = sprite;
    }

    /// <summary>The slide listener of the post where the bird sits.</summary>
    public void CheckSlot(Vector3 dir)
    {
        Begin();
        if (!with_bird || !mySlot.IsAlive() || !mySlot.on_movement_list) return;
        // The slide has only begun, so the content about to reach this post still belongs to the
        // cell behind: for a move to the right, the one on the left.
        var arriving = mySlot.GetSlotLoop(-dir);
        // A delivered content lies on the bird's own post. No pickup happens while it is there at
        // the start of a slide; the first slide that finds it gone drops the flag and goes on to
        // the checks below.
        if (needs_to_be_released_first)
        {
            if (contenido_to_move.IsAlive() && mySlot.myContenido == contenido_to_move) return;
            needs_to_be_released_first = false;
        }
        if (arriving == null || !arriving.myContenido.IsAlive()) return;
        // In a chain A, B, C a bird leaving C has no next and falls back to B.
        var destination = next_is_next ? next ?? previous : previous ?? next;
        // a chain of one post has nowhere to send anything
        if (!destination.IsAlive()) return;
        destination.Begin();
        other_end = destination;
        var content = arriving.myContenido;
        if (content.SceneObject.Tag is PlayerTag or NpcTag) return;
        if (!destination.mySlot.IsAlive() || destination.mySlot.myContenido.IsAlive()) return;

        // Both directions of the link are cut, so that the cell left behind reads as empty while
        // the bird holds the content.
        content.mySlot = null;
        arriving.myContenido = null;
        contenido_to_move = content;
        Log.Info($"'{SceneObject.Path}': the bird takes '{content.SceneObject.Name}' to '{destination.SceneObject.Name}'.", this);
        StartRoutine(Delivery(content, destination));
    }

    private IEnumerator Delivery(Contenido content, BirdMail destination)
    {
        var marker = new SceneObject(MarkerName);
        marker.Transform.SetParent(content.Transform, keepWorld: false);
        var rig = CameraFollow.instance;
        if (rig.IsAlive()) rig.AddToGroup(marker.Transform, 5f);
        try
        {
            float step = SlotLine.Duration;
            Tweens.Move(content.Transform, mySlot!.Transform.Position, step);
            // Twice the tween's time: the content reaches the post in one step and rests there for
            // another before it flies.
            yield return new WaitSeconds(step * 2f);
            if (!content.IsAlive()) yield break;
            var to = destination.mySlot!.Transform.Position;
            var from = content.Transform.Position;
            float flight = Vector2.Distance(new Vector2(from.X, from.Y), new Vector2(to.X, to.Y)) / FlightSpeed;
            if (flight > 0f)
            {
                Tweens.Move(content.Transform, to, flight);
                yield return new WaitSeconds(flight);
            }
            if (!content.IsAlive()) yield break;
            content.PlaceHere(destination.mySlot);
            destination.contenido_to_move = content;
            destination.needs_to_be_released_first = true;
            destination.ShowBird(true);
            // Compared with the sender's previous: C sending to B gives B false, so B sends on to
            // A; A has no previous, so B then gets true and heads for C again.
            destination.next_is_next = destination != previous;
            ShowBird(false);
            Log.Info($"'{destination.SceneObject.Path}': '{content.SceneObject.Name}' is delivered.", this);
            var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
            if (hero.IsAlive() && marker.IsAlive())
            {
                // Keeping the world position lets the marker glide from the delivery to the hero
                // over 2 seconds instead of jumping there.
                marker.Transform.SetParent(hero.Transform, keepWorld: true);
                Tweens.Move(marker.Transform, hero.Transform.Position, 2f);
                yield return new WaitSeconds(2f);
            }
        }
        finally
        {
            // Reached on the early exits too; the marker starts as a child of the content and may
            // be gone with it, hence the checks.
            if (CameraFollow.instance.IsAlive() && marker.IsAlive()) CameraFollow.instance.RemoveFromGroup(marker.Transform);
            if (marker.IsAlive()) SceneObject.Destroy(marker);
        }
    }
}
