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
            // what went out comes back, even when a bump action took its content off the cell meanwhile
            var nudged = new List<Transform>(2 * s.Count);
            for (int i = s.Count - 1; i >= 0; i--)
            {
                var cell = s[i];
                cell.on_movement_list = false;
                var c = cell.myContenido;
                if (c.IsAlive() && CanMove(c, d))
                {
                    var pivot = c.rendererContenido.IsAlive() ? c.rendererContenido.Transform.Parent : null;
                    if (pivot != null)
                    {
                        Tweens.LocalMove(pivot, d * 0.25f, half);
                        nudged.Add(pivot);
                    }
                    c.SendMessage(BumpActionMessage, last_input_direction);
                }
                var holder = TileHolder(cell);
                if (holder != null)
                {
                    Tweens.LocalMove(holder, d * 0.25f, half);
                    nudged.Add(holder);
                }
            }
            yield return new WaitSeconds(half);
            for (int k = nudged.Count - 1; k >= 0; k--)
                if (nudged[k].SceneObject.IsAlive()) Tweens.LocalMove(nudged[k], Vector3.Zero, half);
            yield return new WaitSeconds(half);
            yield return WaitPhysicsStep.Instance;
        }
        finally
        {
            // the first nudge to end lets the grid go, as any of them would
            on_movement = false;
            ReleaseMovementData(ref md);
        }
    }

    /// <summary>The hero's own bump when she cannot move the way her line would: back against the move.</summary>
    public IEnumerator BlockedPlayer(Vector3 dir)
    {
        on_movement = true;
        release_required = true;
        try
        {
            if (mainObj.IsAlive()) mainObj.Bump(-dir, false);
            yield return new WaitSeconds(duracionTraslado + 2f * regular_delay);
        }
        finally
        {
            on_movement = false;
        }
    }

    private static Transform? TileHolder(Slot cell)
    {
        var tile = TileOf(cell);
        return tile == null ? null : tile.Transform.Parent ?? tile.Transform;
    }
}
