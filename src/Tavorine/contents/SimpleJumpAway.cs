/*
 * Moves its content one cell away from the hero. ForceMovement takes the cell from GetAwaySlot,
 * stores it in nextSlot for GetNextSlot to hand out, and calls Hop; Place completes the landing,
 * clears moving and tells the listeners. ManualPush takes another path: it sends the content along
 * the line's last input direction through MoveDirection and leaves nextSlot alone.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Contents;

/// <summary>A creature that hops one cell away from the hero when asked, or is pushed along the last input direction.</summary>
public sealed class SimpleJumpAway : JumpMovement
{
    public delegate void JumpLanding();

    private sealed class Listeners { public JumpLanding? OnLanding; }

    private static readonly HostLocal<Listeners> _listeners = new();

    public static event JumpLanding? OnLanding { add => _listeners.Value.OnLanding += value; remove => _listeners.Value.OnLanding -= value; }

    public string luaCondition = "";

    public override Slot? GetNextSlot() => nextSlot;

    /// <summary>Hop away from the hero; with no cell to go to, a bounce says no.</summary>
    public void ForceMovement()
    {
        // Requests made while moving is set are dropped before nextSlot or previous_slot can be
        // overwritten.
        if (!IsActiveAndEnabled || moving) return;
        if (!string.IsNullOrEmpty(luaCondition) && !Conditions.Holds(luaCondition, this)) return;
        var c = myContenido;
        if (!c.IsAlive()) return;
        var target = GetAwaySlot();
        if (target == null)
        {
            c.BigBounce();
            return;
        }
        nextSlot = target;
        if (c.mySlot.IsAlive()) previous_slot = c.mySlot;
        OnStartMove.Invoke();
        Hop();
    }

    /// <summary>A push instead of a hop, along the last input direction.</summary>
    public void ManualPush()
    {
        if (!IsActiveAndEnabled || !myContenido.IsAlive()) return;
        StartRoutine(PushRoutine());
    }

    private System.Collections.IEnumerator PushRoutine()
    {
        var line = SlotLine.instance;
        var d = line.IsAlive() ? line.last_input_direction : Vector3.Zero;
        myContenido!.MoveDirection(new Vector3(d.X, d.Y, 0f));
        // OnMove is held back for one slide duration after the push is asked for, and fires
        // whether or not the content changed cell.
        yield return new Engine.Routines.WaitSeconds(SlotLine.Duration);
        OnMove.Invoke();
    }

    /// <summary>The cell straight away from the hero; else the two beside it, in a fixed order.</summary>
    public Slot? GetAwaySlot()
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        if (!hero.IsAlive() || !myContenido.IsAlive()) return null;
        var here = myContenido.Transform.Position;
        var delta = here - hero.Transform.Position;
        delta.Z = 0f;
        // Normalising keeps the hop to one cell at any distance: creature at (3,2), hero at (3,0)
        // gives delta (0,2), away (0,1), and the cell at (3,3) is tested. When both stand on the
        // same point away stays zero, as normalising a zero vector gives NaN, and the test below
        // then refuses the creature's own cell.
        var away = delta.Length() > 0.00001f ? Vector3.Normalize(delta) : Vector3.Zero;
        var straight = SlotUtils.GetSlot(here + away);
        if (away != Vector3.Zero && straight != null && !straight.myContenido.IsAlive()) return straight;
        if (MathX.SameDirection(away, MathX.Up) || MathX.SameDirection(away, MathX.Down))
            return Free(here + MathX.Right) ?? Free(here + MathX.Left);
        if (MathX.SameDirection(away, MathX.Right) || MathX.SameDirection(away, MathX.Left))
            return Free(here + MathX.Up) ?? Free(here + MathX.Down);
        // Reached when away matches none of the four directions; ForceMovement answers a null with
        // a bounce.
        return null;
    }

    private static Slot? Free(Vector3 p)
    {
        var s = SlotUtils.GetSlot(p);
        return s != null && !s.myContenido.IsAlive() ? s : null;
    }

    public override void Place()
    {
        base.Place();
        OnMove.Invoke();
        // Cleared before OnLanding is raised, so a listener there can call ForceMovement and pass
        // its moving check.
        moving = false;
        SafeEvents.Raise(_listeners.Value.OnLanding, static l => l());
        var pivot = myContenido.IsAlive() ? myContenido.renderer_parent : null;
        if (pivot != null)
        {
            pivot.LocalRotation = 0f;
            pivot.LocalPosition = Vector3.Zero;
        }
    }
}
