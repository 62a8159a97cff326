using Engine.Audio;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// Water that pushes the hero's raft one cell along its own up axis after every move that leaves the raft over
/// it; a raft pushed onto the next current is pushed on by that one. Against a cell the raft only nudges.
/// </summary>
public sealed class WaterCurrent : Component
{
    public SoundEventRef audio_event;
    public SoundEmitter? emitter;

    private SlotLine.MovementEnd? _onEnd;

    protected override void OnCreate()
    {
        emitter = SceneObject.GetComponent<SoundEmitter>() ?? SceneObject.AddComponent<SoundEmitter>();
        emitter.Event = audio_event;
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= AfterMove;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    private void AfterMove()
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        var cell = hero.IsAlive() ? hero!.mySlot : null;
        if (!cell.IsAlive() || !cell!.is_raft_slot) return;
        if (SlotUtils.GetSlot(Transform.Position) != cell) return;
        var up = MathX.Round(Transform.Up);
        if (SlotUtils.GetSlot(cell.Transform.Position + up) != null)
        {
            line!.BlockRaft(up);
            return;
        }
        if (emitter != null)
        {
            if (emitter.Event.IsEmpty) emitter.Event = audio_event;
            emitter.Play();
        }
        line!.MoveRaft(up);
    }
}
