/*
 * Turns two eyes towards the hero while a contact tagged Player is inside this object's trigger.
 * Entering stores her transform and lets OnFrame steer the eyes; leaving stops that and tweens
 * them back to their local origin.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;

namespace Tavorine.Level.Creatures;

/// <summary>Two eyes that look towards the hero while she is in their zone and settle back when she leaves.</summary>
public sealed class FollowEyes : Component, ITriggerReceiver
{
    public const string PlayerTag = "Player";
    public const float SettleTime = 1f;

    public SceneObject? center;
    public bool eyes_on;
    public SceneObject? eye_1;
    public SceneObject? eye_2;
    public float follow_speed = 2f;
    public float max_dist = 0.1f;

    private Transform? _hero;

    protected override void OnCreate()
    {
        if (GetComponent<Collider>() == null) AddComponent<BoxCollider>().IsTrigger = true;
    }

    // a zone switched off hears no exit: it stops looking by itself
    protected override void OnDisable()
    {
        eyes_on = false;
        _hero = null;
    }

    public void OnTriggerEnter(TriggerContact other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        _hero = other.Transform;
        // A settling tween may still be running if she returns within SettleTime, and it would
        // fight OnFrame over the eye positions.
        Kill(eye_1);
        Kill(eye_2);
        eyes_on = true;
    }

    public void OnTriggerExit(TriggerContact other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        Settle(eye_1);
        Settle(eye_2);
        eyes_on = false;
    }

    private static void Kill(SceneObject? eye)
    {
        if (eye != null) Tweens.Kill(eye.Transform);
    }

    private static void Settle(SceneObject? eye)
    {
        if (eye == null) return;
        Tweens.Kill(eye.Transform);
        Tweens.LocalMove(eye.Transform, Vector3.Zero, SettleTime);
    }

    protected override void OnFrame()
    {
        // _hero stays set after an exit, so eyes_on decides whether to look; the hero's object may
        // also go away while inside.
        if (!eyes_on || _hero == null || !_hero.SceneObject.IsAlive()) return;
        // Both eyes share one direction measured from this point, so they look in parallel.
        var from = (center ?? SceneObject).Transform.Position;
        var to = _hero.Position;
        var d = new Vector2(to.X - from.X, to.Y - from.Y);
        float len = d.Length();
        d = len > 1e-5f ? d / len : Vector2.Zero;
        float k = Math.Clamp(EngineHost.Current.DeltaTime * follow_speed, 0f, 1f);
        // A hero 3 right and 4 up is 5 away, so d is (0.6, 0.8) and the default max_dist gives a
        // goal of (0.06, 0.08, 0).
        var goal = new Vector3(d.X * max_dist, d.Y * max_dist, 0f);
        Look(eye_1, goal, k);
        Look(eye_2, goal, k);
    }

    private static void Look(SceneObject? eye, Vector3 goal, float k)
    {
        if (eye == null) return;
        var next = Vector3.Lerp(eye.Transform.LocalPosition, goal, k);
        eye.Transform.LocalPosition = new Vector3(next.X, next.Y, 0f);
    }
}
