using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Presentation;

/// <summary>
/// A point that follows the hero (or the middle between her and a second target), smoothly or with a spring's
/// inertia whose speed drives "wreckage_control"; a hit stops it for a moment, and a wrap lets it glide.
/// </summary>
public sealed class FollowPoint : Component
{
    public const string WreckageParam = "wreckage_control";

    public bool follow_middle_point;
    public Transform? target_2;
    public float speed = 10f;
    public float current_time;
    public float hit_delay = 0.5f;
    public Vector3 velocity;
    public float acceleration = 15f;
    public float friction_current;
    public float friction_base = 0.1f;
    public float friction_loop = 0.05f;
    public float friction_recovery_mlt = 5f;
    public float max = 20f;

    private bool _subscribed;

    /// <summary>Level scripts switch the spring on; it is off after the first frame until they do.</summary>
    public bool with_intertia { get; set; }

    protected override void OnFirstFrame()
    {
        with_intertia = false;
        friction_current = friction_base;
        if (Hero() is { } hero) Transform.Position = hero.Position;
    }

    protected override void OnEnable()
    {
        if (_subscribed) return;
        SlotLine.OnPlayerLoop += UpdateValue;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        SlotLine.OnPlayerLoop -= UpdateValue;
        _subscribed = false;
    }

    private static Transform? Hero()
    {
        var hero = SlotLine.instance.IsAlive() ? SlotLine.instance.mainObj : null;
        return hero.IsAlive() ? hero.Transform : null;
    }

    public void Immediate()
    {
        velocity = Vector3.Zero;
        if (Hero() is { } hero) Transform.Position = hero.Position;
    }

    public void HitDelay() => current_time = hit_delay;

    public void UpdateValue() => friction_current = friction_loop;

    protected override void OnFixedStep() => Step(EngineHost.Current.FixedDeltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (current_time > 0f)
        {
            current_time -= dt;
            if (current_time > 0f) return;
            current_time = 0f;
        }
        var hero = Hero();
        if (hero == null) return;
        var target = hero.Position;
        if (follow_middle_point && target_2.IsAlive()) target = (target + target_2.Position) * 0.5f;
        var position = Transform.Position;
        if (with_intertia)
        {
            friction_current += (friction_base - friction_current) * MathX.Clamp01(dt * friction_recovery_mlt);
            velocity += dt * acceleration * (target - position);
            float length = velocity.Length();
            if (length > max) velocity *= max / length;
            SoundSystem.Current.SetGlobalParameter(WreckageParam, velocity.Length() / max);
            velocity -= velocity * friction_current;
            Transform.Position = position + velocity * dt;
        }
        else
        {
            Transform.Position = Vector3.Lerp(position, target, MathX.Clamp01(speed * dt));
        }
    }
}
