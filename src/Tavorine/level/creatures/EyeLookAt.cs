/*
 * Shifts a pupil a small distance from its local origin towards a target, easing part of the way
 * each frame. The target is the hero, looked up once on the first frame, or with pick_closer the
 * nearest listed object, chosen again every frame.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>An eye whose pupil follows the hero, or the nearest of several objects.</summary>
public sealed class EyeLookAt : Component
{
    public const float NearDistance = 4f;

    public SceneObject? overwrite_eye;
    public SceneObject? target;
    public float local_delta = 0.25f;
    public float follow_speed = 2.5f;
    public bool pick_closer;
    public SceneObject? distance_point_ref;
    public bool include_yorna;
    public List<SceneObject> pick_closer_from_here = new();
    public ParticleEmitter? particles;
    public Animator? anim;

    protected override void OnFirstFrame()
    {
        var hero = SlotLine.instance.IsAlive() && SlotLine.instance.mainObj.IsAlive() ? SlotLine.instance.mainObj.SceneObject : null;
        if (pick_closer)
        {
            distance_point_ref ??= SceneObject;
            if (include_yorna && hero != null && !pick_closer_from_here.Contains(hero)) pick_closer_from_here.Add(hero);
            Choose();
        }
        else target = hero;
    }

    /// <summary>The listed object nearest to the reference point; particles and a quicker look when it is near.</summary>
    public void Choose()
    {
        var from = (distance_point_ref ?? SceneObject).Transform.Position;
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var o in pick_closer_from_here)
        {
            if (o == null) continue;
            var p = o.Transform.Position;
            float d = new Vector2(p.X - from.X, p.Y - from.Y).Length();
            if (d < bestD)
            {
                bestD = d;
                best = o;
            }
        }
        // With no usable entry this is null, and OnFrame then leaves the pupil where it is.
        target = best;
        if (particles == null) return;
        if (best != null && bestD <= NearDistance)
        {
            // This runs every frame, so the IsPlaying checks limit Play and Stop to real changes
            // of state.
            if (!particles.IsPlaying) particles.Play();
            if (anim != null) anim.Speed = 2f;
        }
        else
        {
            if (particles.IsPlaying) particles.Stop();
            if (anim != null) anim.Speed = 1f;
        }
    }

    protected override void OnFrame()
    {
        if (pick_closer) Choose();
        if (target == null) return;
        var eye = (overwrite_eye ?? SceneObject).Transform;
        var d = target.Transform.Position - eye.Position;
        var u = new Vector2(d.X, d.Y);
        float len = u.Length();
        // A target right on the eye has no direction; zero avoids the division and eases the pupil
        // back to its centre.
        u = len > 1e-5f ? u / len : Vector2.Zero;
        // At 60 frames per second the default speed covers about 4% of the remaining way per
        // frame; the clamp keeps a long frame from overshooting.
        float k = Math.Clamp(EngineHost.Current.DeltaTime * follow_speed, 0f, 1f);
        var lp = eye.LocalPosition;
        // A target straight to the right gives u = (1, 0) and, with the default local_delta, a
        // goal of (0.25, 0, 0).
        var goal = new Vector3(u.X * local_delta, u.Y * local_delta, 0f);
        var next = Vector3.Lerp(lp, goal, k);
        eye.LocalPosition = new Vector3(next.X, next.Y, 0f);
    }
}
