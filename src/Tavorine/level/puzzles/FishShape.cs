/*
 * Moves a fish shadow between points on a circle around its starting place and fades it in and out
 * on request. Each frame eases the rotation towards the current point and lets the fish advance
 * once it roughly faces it. Coming close raises choose_new_pos, and the next frame picks another
 * point. Hide and Show work on the same sprite's alpha and on the object's active state.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Level.Puzzles;

/// <summary>The free fish shadow that circles near a fishing spot while nobody fishes.</summary>
public sealed class FishShape : Component
{
    public const float Radius = 1.5f;

    public Vector3 initial_free_pos;
    public Vector3 lurk_pos;
    /// <summary>
    /// A random offset in radians added to the clock, so that fish started together do not pick the
    /// same points.
    /// </summary>
    public float random_time;
    public bool choose_new_pos;

    private SpriteRenderer? _sprite;

    protected override void OnFirstFrame()
    {
        choose_new_pos = true;
        initial_free_pos = Transform.Position;
        random_time = GameRandom.Range(0f, 128f);
        _sprite = GetComponent<SpriteRenderer>();
        if (_sprite != null) _sprite.Color = new Color(0, 0, 0, 0.75f);
    }

    protected override void OnFrame()
    {
        var host = EngineHost.Current;
        float dt = host.DeltaTime;
        if (choose_new_pos)
        {
            choose_new_pos = false;
            float t = (float)host.Time + random_time;
            // The clock is used as an angle: t = 0 gives the point 1.5 to the right of the start,
            // t = π/2 the point 1.5 above it.
            lurk_pos = initial_free_pos + MathX.Up * (Radius * MathF.Sin(t)) + MathX.Right * (Radius * MathF.Cos(t));
        }
        var to = lurk_pos - Transform.Position;
        // The share of the remaining turn and distance covered this frame, about 1/30 at 60 frames
        // a second. The cap at 1 keeps a long frame from overshooting.
        float f = MathF.Min(1f, 2f * dt);
        // A zero vector has no direction to turn to.
        if (to.LengthSquared() > 1e-12f)
        {
            float target = MathX.SignedAngle(MathX.Up, to);
            Transform.Rotation += MathX.DeltaAngle(Transform.Rotation, target) * f;
            float off = MathF.Abs(MathX.DeltaAngle(Transform.Rotation, target));
            if (off <= 10f) Transform.Position += to * f;
        }
        var left = lurk_pos - Transform.Position;
        // Each step covers a share of what is left, so the fish slows down as it nears; a small
        // distance has to count as arrival.
        if (new Vector2(left.X, left.Y).Length() < 0.125f) choose_new_pos = true;
    }

    public void Hide()
    {
        var r = _sprite ?? GetComponent<SpriteRenderer>();
        if (r == null) { SceneObject.SetActive(false); return; }
        Tweens.Kill(r);
        RenderTweens.Fade(r, 0f, 0.5f).OnComplete(() => SceneObject.SetActive(false));
    }

    public void Show()
    {
        SceneObject.SetActive(true);
        // The field is filled on the first frame, so an earlier call looks the sprite up itself.
        var r = _sprite ?? GetComponent<SpriteRenderer>();
        if (r == null) return;
        Tweens.Kill(r);
        RenderTweens.Fade(r, 0.75f, 0.5f);
    }
}
