using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// While the hero travels by raft far from it, an object is put back ahead of her along the average direction of
/// her last moves, so the open water always shows it somewhere in front.
/// </summary>
public sealed class MoveBasedOnMovementDir : Component
{
    public Transform? moveThis;
    private readonly List<Vector3> directions = new();
    private float distance = 20f;
    private float min_distance = 20f;
    private Vector3 old_avg;
    private int movement_count = 20;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    private void EndPass()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive() || !moveThis.IsAlive()) return;
        var hero = line.mainObj;
        if (!hero.IsAlive() || !hero.mySlot.IsAlive() || !hero.mySlot.is_raft_slot) return;
        var h = hero.Transform.Position;
        var m = moveThis.Position;
        if (new Vector2(h.X - m.X, h.Y - m.Y).Length() < min_distance) return;
        if (directions.Count < movement_count)
        {
            directions.Add(line.last_completed_direction);
            return;
        }
        var sum = Vector3.Zero;
        for (int i = 0; i < directions.Count; i++) sum += directions[i];
        var avg = sum / directions.Count;
        float len = avg.Length();
        avg = len > 1e-5f ? avg / len : Vector3.Zero;
        if (new Vector2(avg.X - old_avg.X, avg.Y - old_avg.Y).Length() > 0.25f && avg != Vector3.Zero)
        {
            moveThis.Position = new Vector3(
                MathF.Round(h.X + avg.X * distance, MidpointRounding.ToEven),
                MathF.Round(h.Y + avg.Y * distance, MidpointRounding.ToEven),
                h.Z + avg.Z * distance);
            old_avg = avg;
        }
        directions.Clear();
    }
}
