using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Presentation;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A boss's fist, pushed up by the hero's up-moves on its cells and falling back by itself. Once it touches its
/// height limit it shakes the ground and returns, deaf to moves, until it is back near where it started.
/// </summary>
public sealed class Fist : Component
{
    public const float SpeedLimit = 5f;
    public const float ReturnHeight = 4f;
    public const float RestHeight = 0.5f;

    public List<Slot> slots_to_check = new();
    public Fist? other;
    public Vector3 initial_pos;
    public float current_speed;
    public float move_force = 10f;
    public bool returning;

    private bool _started;
    private SlotLine.Movement? _onStart;

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= MoveStart;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    protected override void OnFirstFrame() => Begin();

    private void Begin()
    {
        if (_started) return;
        _started = true;
        initial_pos = Transform.Position;
    }

    private void MoveStart(Vector3 dir)
    {
        Begin();
        if (returning || !HeroOnCells(slots_to_check)) return;
        if (MathX.SameDirection(dir, MathX.Up)) current_speed += move_force;
        else if (MathX.SameDirection(dir, MathX.Down)) current_speed = MathF.Max(0f, current_speed - move_force);
    }

    protected override void OnFrame()
    {
        float dt = EngineHost.Current.DeltaTime;
        current_speed = Math.Clamp(current_speed, -SpeedLimit, SpeedLimit);
        var target = initial_pos + MathX.Up * current_speed;
        var p = Transform.Position;
        Transform.Position = p + (target - p) * Math.Clamp(dt, 0f, 1f);
        float y = Transform.Position.Y;
        if (y >= initial_pos.Y + ReturnHeight)
        {
            // one shake as it hits the limit, not one for every frame it spends up there
            if (!returning)
            {
                Log.Info($"Fist '{SceneObject.Path}' slams at its height and falls back.", this);
                ShakeSO.Instance.TimedShake22();
            }
            returning = true;
        }
        else if (y <= initial_pos.Y + RestHeight) returning = false;
        current_speed -= current_speed * Math.Clamp(dt * (returning ? 5f : 1f), 0f, 1f);
    }

    /// <summary>Whether the hero stands on one of <paramref name="cells"/>.</summary>
    internal static bool HeroOnCells(List<Slot> cells)
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line!.mainObj : null;
        var cell = hero.IsAlive() ? hero!.mySlot : null;
        return cell.IsAlive() && cells.Contains(cell!);
    }
}
