using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>The message a content gets when its line is refused and it nudges (argument: the input direction).</summary>
    public const string BumpActionMessage = "BumpAction";

    /// <summary>
    /// A refused line nudges a quarter cell toward the move and springs back: every tile, and every content that
    /// could have moved. Always on the default step, whatever a scripted pull had stretched it to.
    /// </summary>
    public IEnumerator BlockedMovementCoroutine(MovementData md)
    {
        duracionTraslado = duracion_traslado_default;
        on_movement = true;
        release_required = true;
        try
        {
            var d = md.direction;
            float half = duracionTraslado * 0.5f;
            var s = md.slots;
            for (int i = s.Count - 1; i >= 0; i--)
            {
                var cell = s[i];
                cell.on_movement_list = false;
                var pivot = NudgedPivot(cell, d);
                if (pivot != null)
                {
                    Tweens.LocalMove(pivot, d * 0.25f, half);
                    cell.myContenido!.SendMessage(BumpActionMessage, last_input_direction);
                }
                var holder = TileHolder(cell);
                if (holder != null) Tweens.LocalMove(holder, d * 0.25f, half);
            }
            yield return new WaitSeconds(half);
            for (int i = 0; i < s.Count; i++)
            {
                var cell = s[i];
                if (!cell.IsAlive()) continue;
                var pivot = NudgedPivot(cell, d);
                if (pivot != null) Tweens.LocalMove(pivot, Vector3.Zero, half);
                var holder = TileHolder(cell);
                if (holder != null) Tweens.LocalMove(holder, Vector3.Zero, half);
            }
            yield return new WaitSeconds(half);
            yield return WaitPhysicsStep.Instance;
        }
        finally
        {
            // the first nudge to end lets the grid go, as any of them would
            on_movement = false;
        }
    }

    /// <summary>The hero's own bump when she cannot move the way her line would: back against the move.</summary>
    public IEnumerator BlockedPlayer(Vector3 dir)
    {
        on_movement = true;
        release_required = true;
        try
        {
            if (mainObj.IsAlive()) mainObj!.Bump(-dir, false);
            yield return new WaitSeconds(duracionTraslado + 2f * regular_delay);
        }
        finally
        {
            on_movement = false;
        }
    }

    private static Transform? NudgedPivot(Slot cell, Vector3 d)
    {
        var c = cell.myContenido;
        if (!c.IsAlive() || !CanMove(c!, d) || !c!.rendererContenido.IsAlive()) return null;
        return c.rendererContenido!.Transform.Parent;
    }

    private static Transform? TileHolder(Slot cell)
    {
        var tile = TileOf(cell);
        return tile == null ? null : tile.Transform.Parent ?? tile.Transform;
    }
}
