using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Runs every hop of the jumpers; several may run at once, each holding one movement blocker.</summary>
public sealed class MasterJumpMovement : SceneSingleton<MasterJumpMovement>
{
    /// <summary>The master of this run; made on the spot when the main scene has none.</summary>
    public static MasterJumpMovement Ensure()
    {
        var m = instance;
        if (m.IsAlive()) return m;
        var obj = new SceneObject("MasterJumpMovement");
        return obj.AddComponent<MasterJumpMovement>();
    }

    public Routine StartHop(JumpMovement jumper) => StartRoutine(MovementRoutine(jumper));

    /// <summary>The hop: up and toward the target over half a slide, down onto it over the other half, then the landing.</summary>
    public IEnumerator MovementRoutine(JumpMovement jumpMovement)
    {
        // a jumper in a room that is switched off has not been set up yet
        var c = jumpMovement.myContenido ??= jumpMovement.GetComponent<Contenido>();
        var target = jumpMovement.GetNextSlot();
        if (!c.IsAlive()) yield break;
        jumpMovement.OnStartMove.Invoke();
        if (!target.IsAlive())
        {
            // nowhere to land: the hop becomes a hop in place
            target = c.mySlot.IsAlive() ? c.mySlot : jumpMovement.previous_slot ?? SlotUtils.GetSlot(c.Transform.Position);
            jumpMovement.nextSlot = target;
            if (!target.IsAlive()) yield break;
        }

        // in a room the player is not in, the content just moves
        if (c.mySlot.IsAlive() && c.mySlot.OnHiddenArea())
        {
            c.Transform.Position = target.Transform.Position;
            c.PlaceHere(target);
            yield break;
        }

        jumpMovement.moving = true;
        if (jumpMovement.delay_movement > 0f) yield return new WaitSeconds(jumpMovement.delay_movement);

        var line = SlotLine.instance;
        if (line.IsAlive()) line.AddMovementBlocker();
        Tween? arc = null;
        bool landed = false;
        try
        {
            if (!c.IsAlive()) yield break;
            if (c.renderer_parent != null) Tweens.Kill(c.renderer_parent);
            if (c.mySlot.IsAlive())
            {
                if (c.mySlot.myContenido == c) c.mySlot.myContenido = null;
                c.mySlot = null;
            }
            float h = SlotLine.Duration * 0.5f;
            var from = c.Transform.Position;
            var to = target.Transform.Position;
            var toward = to - from;
            toward.Z = 0f;
            var side = toward.Length() > 0.00001f ? Vector3.Normalize(toward) * 0.5f : Vector3.Zero;
            arc = Tweens.Move(c.Transform, from + new Vector3(0f, 0f, -1f) + side, h);
            yield return new WaitSeconds(h);
            if (!c.IsAlive() || !target.IsAlive()) yield break;
            arc = Tweens.Move(c.Transform, to, h);
            yield return new WaitSeconds(h);
            arc = null;
            // the slide re-assigns its cells only at its end: a landing on a cell of the sliding line waits for it
            while (line.IsAlive() && line.on_movement && target.IsAlive() && target.on_movement_list) yield return null;
            if (!c.IsAlive() || !jumpMovement.IsAlive()) yield break;
            c.Transform.Position = target.Transform.Position;
            jumpMovement.Place();
            landed = true;
            // a target kept after landing would read as an aim at the next move, and leave the jumper off its cell
            if (jumpMovement.nextSlot == target && !jumpMovement.moving) jumpMovement.nextSlot = null;
        }
        finally
        {
            arc?.Kill();
            if (line.IsAlive()) line.RemoveMovementBlocker();
            if (!landed && jumpMovement.IsAlive()) jumpMovement.HopAbandoned();
        }
        jumpMovement.moving = false;
        jumpMovement.OnMove.Invoke();
    }
}
