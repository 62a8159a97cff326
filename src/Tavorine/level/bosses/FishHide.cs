using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A small fish under the water: it wanders about where it started while a camera sees it, turns along its way
/// while something else moves it (the "OnShow" / "OnHide" of a hide-on-approach part), and flees once for good
/// when the boss's body shows.
/// </summary>
public sealed class FishHide : Component
{
    public const float FleeTime = 0.5f;
    public const float ArriveDistance = 0.125f;
    private const float StillSq = 1e-10f;

    public SceneObject? particles_leaving;
    public Transform? main_run_from;
    public Transform? fish;
    public Vector3 initial_position;
    public Vector3 last_position;
    public bool moving;
    public Vector3 current_target_position;
    public float idle_speed = 1f;
    public bool ignore;
    public SpriteRenderer? my_renderer;

    private bool _started;

    /// <summary>What wanders and flees: the fish's look when set, else this object.</summary>
    private Transform Body => fish != null ? fish : Transform;

    protected override void OnFrame()
    {
        if (ignore) return;
        if (!_started) Begin();
        if (my_renderer == null || !my_renderer.IsVisible) return;
        float dt = EngineHost.Current.DeltaTime;
        var body = Body;
        var pos = body.Position;
        if (moving)
        {
            var step = pos - last_position;
            if (step.LengthSquared() < StillSq) moving = false;
            else
            {
                float want = MathX.AngleFromUp(step);
                float f = Math.Clamp(dt * 5f, 0f, 1f);
                body.Rotation += MathX.DeltaAngle(body.Rotation, want) * f;
            }
            last_position = pos;
            return;
        }
        var v = new Vector2(current_target_position.X - pos.X, current_target_position.Y - pos.Y);
        if (v.Length() >= ArriveDistance)
        {
            var up = body.Up;
            var turned = Vector2.Lerp(new Vector2(up.X, up.Y), v, Math.Clamp(dt * 10f, 0f, 1f));
            if (turned.LengthSquared() > 1e-10f) body.Rotation = MathX.SignedAngle(Vector2.UnitY, turned);
            var next = Vector3.Lerp(pos, current_target_position, Math.Clamp(dt * idle_speed, 0f, 1f));
            body.Position = new Vector3(next.X, next.Y, 0f);
        }
        else
        {
            float r3 = GameRandom.Range(0.5f, 1f);
            float r1 = GameRandom.Range(-1f, 1f), r2 = GameRandom.Range(-1f, 1f);
            current_target_position = new Vector3(initial_position.X + v.X + r1 * r3, initial_position.Y + v.Y + r2 * r3, initial_position.Z);
        }
    }

    private void Begin()
    {
        _started = true;
        var body = Body;
        my_renderer ??= body.SceneObject.GetComponentInChildren<SpriteRenderer>();
        body.Rotation = GameRandom.Range(0f, 360f);
        initial_position = body.Position;
        last_position = initial_position;
        current_target_position = initial_position + new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-1f, 1f), 0f);
    }

    /// <summary>Flees for good: off along its own up, shrinking and fading, then switched off. Only once, and only with something to flee from.</summary>
    public void FullyHide()
    {
        if (main_run_from == null || ignore) return;
        var body = Body;
        if (particles_leaving != null) SceneObject.Instantiate(particles_leaving, body.Position, 0f, Transform.Parent);
        ignore = true;
        Tweens.Move(body, body.Position + body.Up, FleeTime);
        Tweens.Scale(body, 0f, FleeTime);
        my_renderer ??= body.SceneObject.GetComponentInChildren<SpriteRenderer>();
        if (my_renderer != null) RenderTweens.Fade(my_renderer, 0f, FleeTime).OnComplete(Gone);
        else Invoke(nameof(Gone), FleeTime);
    }

    public void Gone() => SceneObject.SetActive(false);

    public void OnShow()
    {
        if (!ignore) moving = true;
    }

    public void OnHide()
    {
        if (!ignore) moving = true;
    }
}
