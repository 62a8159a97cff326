/*
 * Counts end passes of line moves and, when the count reaches mov_count, spawns the optional
 * particles and invokes on_dissolve.
 */
using Engine.Core;
using Engine.Events;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>Something that dissolves every <see cref="mov_count"/>-th move (every move with 0 or 1).</summary>
public sealed class DissolveAfterMovements : Component
{
    public SceneObject? disappear_particles;
    public int current_count;
    public int mov_count;
    public EventList on_dissolve = new();

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= EndPass;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    public void EndPass()
    {
        current_count++;
        // With mov_count 3 the first two calls return here and the third goes on.
        if (current_count < mov_count) return;
        if (disappear_particles != null)
        {
            var area = Area.active_area;
            SceneObject.Instantiate(disappear_particles, Transform.Position, 0f, area.IsAlive() ? area!.scenery : null);
        }
        // Reset before the listeners run, so one that calls EndPass again begins a new count.
        current_count = 0;
        on_dissolve.Invoke();
    }
}
