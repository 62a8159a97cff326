using System.Numerics;
using Engine.Core;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Level.Floors;

/// <summary>The pier cell under the hero sinks while she stands on it; the one she left rises back. One at a time.</summary>
public sealed class PierControl : Component
{
    public const float SunkScale = 0.5f;
    public const float Duration = 0.5f;

    public Slot? current_slot;
    public TileObject? tile_to_check;

    private SlotLine.MovementEnd? _onEnd;
    private SlotLine.Movement? _onStart;

    protected override void OnEnable()
    {
        SlotLine.OnMovementStart += _onStart ??= Rise;
        SlotLine.OnMovementEnd_EndPass += _onEnd ??= Check;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= _onStart;
        SlotLine.OnMovementEnd_EndPass -= _onEnd;
    }

    /// <summary>
    /// A sunk cell on the sliding line is back to full size as the slide starts: the tile and content leaving it
    /// would otherwise keep its shrunken size on the cells they reach.
    /// </summary>
    private void Rise(Vector3 dir)
    {
        if (!current_slot.IsAlive() || !current_slot!.on_movement_list) return;
        Tweens.Kill(current_slot.Transform);
        current_slot.Transform.LocalScale = Vector3.One;
    }

    public void Check()
    {
        var line = SlotLine.instance;
        var cell = line.IsAlive() && line!.mainObj.IsAlive() ? line.mainObj!.mySlot : null;
        if (!cell.IsAlive() || tile_to_check == null || cell!.baseTileSet != tile_to_check) return;
        if (current_slot.IsAlive())
        {
            Tweens.Kill(current_slot!.Transform);
            Tweens.Scale(current_slot.Transform, Vector3.One, Duration);
        }
        current_slot = cell;
        Tweens.Kill(cell.Transform);
        Tweens.Scale(cell.Transform, new Vector3(SunkScale), Duration).SetEase(Ease.InOutBounce);
    }
}
