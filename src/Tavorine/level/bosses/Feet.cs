using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Tweening;
using Tavorine.Presentation;

namespace Tavorine.Level.Bosses;

/// <summary>
/// One foot of a boss body. When the body has carried its reach (<see cref="limit"/>) away from it, the body asks it
/// to step; the feet share which of them stepped last, so they step one at a time and never the same one twice.
/// </summary>
public sealed class Feet : Component
{
    public CircleCollider? limit;
    public float step = 2f;
    public Vector3 init_pos;
    public bool is_moving;

    private sealed class PerHost { public Feet? LastMoved; }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The foot that stepped last, shared by every foot.</summary>
    public static Feet? last_moved
    {
        get => _host.Value.LastMoved;
        set => _host.Value.LastMoved = value;
    }

    private bool _started;
    private bool _warned;
    private Tween? _step;
    private Action? _onReset;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        init_pos = Transform.Position;
    }

    protected override void OnDisable() => Forget();

    protected override void OnDestroyed() => Forget();

    // a foot that leaves play mid-step must not stay the "last, still moving" one: the others would wait for good
    private void Forget()
    {
        if (_step is { IsActive: true }) _step.Kill();
        _step = null;
        is_moving = false;
        if (last_moved == this) last_moved = null;
    }

    /// <summary>Whether the foot still stands within its reach; a foot without a reach never steps.</summary>
    public bool InsideBoundaries()
    {
        if (limit == null)
        {
            if (!_warned) Log.Warning($"Foot '{SceneObject.Path}' has no reach (limit); it never steps.", this);
            _warned = true;
            return true;
        }
        var p = Transform.Position;
        return limit.IsQueryable && limit.ContainsPoint(new Vector2(p.X, p.Y));
    }

    /// <summary>Steps against <paramref name="dir"/> from where the foot started, over <paramref name="speed"/> seconds.</summary>
    public void Move(Vector3 dir, float speed)
    {
        Begin();
        if (last_moved == this) return;
        last_moved = this;
        is_moving = true;
        _step = Tweens.Move(Transform, init_pos - step * dir, speed).OnComplete(_onReset ??= Reset);
    }

    /// <summary>The step has landed.</summary>
    public void Reset()
    {
        _step = null;
        is_moving = false;
        ShakeSO.Instance.TimedShake22();
    }
}
