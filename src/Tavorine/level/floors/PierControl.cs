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

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= Check;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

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
