/*
 * Slides a set of pieces to their offsets while the hero is in the trigger zone, and back when the
 * hero leaves. Enter and Exit each replace the tween running on a piece, so the latest call
 * decides where it goes. Only the opening tweens carry a completion callback, SetOnForever, which
 * ends the back and forth by switching this object off.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Tavorine.Contents;

namespace Tavorine.Level.Props;

/// <summary>
/// Scenery that slides aside while the hero stands in its zone; once the pieces have fully opened the door stays
/// open for good.
/// </summary>
public sealed class TriggerSceneryDoor : Component, ITriggerReceiver
{
    public sealed class door_offset
    {
        public Transform? door_piece;
        /// <summary>
        /// A local position to slide to, not an addition to the placed one, as OnFirstFrame puts
        /// the pieces at local zero.
        /// </summary>
        public Vector3 offset;
    }

    public door_offset[] all_pieces = System.Array.Empty<door_offset>();
    public float duration = 0.5f;
    public SceneObject? final;

    private Action? _onOpened;

    protected override void OnCreate()
    {
        // A collider already present keeps its own settings; only an added one is made a trigger
        // here.
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
        if (GetComponentInParent<PhysicsBody>(includeInactive: true) == null) AddComponent<PhysicsBody>();
    }

    protected override void OnFirstFrame()
    {
        foreach (var p in all_pieces)
            if (p?.door_piece != null) p.door_piece.LocalPosition = Vector3.Zero;
    }

    private static bool IsHero(TriggerContact other)
    {
        var c = other.SceneObject.GetComponentInParent<Contenido>(includeInactive: true);
        return c != null && c.contenido_tag == Contenido.HeroTag;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (IsHero(other)) Enter();
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (IsHero(other)) Exit();
    }

    public void Enter()
    {
        foreach (var p in all_pieces)
        {
            if (p?.door_piece == null) continue;
            Tweens.Kill(p.door_piece);
            // The pieces share one duration and one callback, so the first tween to complete opens
            // the door for good; with no pieces, nothing ever does.
            Tweens.LocalMove(p.door_piece, p.offset, duration).OnComplete(_onOpened ??= SetOnForever);
        }
    }

    public void Exit()
    {
        foreach (var p in all_pieces)
        {
            if (p?.door_piece == null) continue;
            Tweens.Kill(p.door_piece);
            // No callback here: a finished close leaves the zone active, ready for the next Enter.
            Tweens.LocalMove(p.door_piece, Vector3.Zero, duration);
        }
    }

    public void SetOnForever()
    {
        if (final != null) final.SetActive(true);
        SceneObject.SetActive(false);
    }
}
