/*
 * Stops a content's emitter at the start of a move that wraps it round, and plays it again at the
 * end pass. CheckMove and ResetState share wait_to_end_move, so only an emitter stopped here is
 * restarted.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>A content's particles pause while it wraps round the end of its line.</summary>
public sealed class CuriosParticles : Component
{
    public ParticleEmitter? particles;
    public Contenido? myContenido;
    public bool wait_to_end_move;

    protected override void OnEnable()
    {
        SlotLine.OnMovementStart += CheckMove;
        SlotLine.OnMovementEnd_EndPass += ResetState;
    }

    protected override void OnDisable()
    {
        SlotLine.OnMovementStart -= CheckMove;
        SlotLine.OnMovementEnd_EndPass -= ResetState;
    }

    public void CheckMove(Vector3 dir)
    {
        var c = myContenido ??= GetComponent<Contenido>();
        if (!c.IsAlive() || !c.mySlot.IsAlive() || !c.mySlot.on_movement_list) return;
        // No cell one step ahead means the content wraps: in a row ending at x = 3, a move right
        // looks at x = 4 and finds none.
        if (SlotUtils.GetSlot(c.mySlot.Transform.Position + dir) != null) return;
        wait_to_end_move = true;
        if (particles.IsAlive()) particles.Stop();
    }

    public void ResetState()
    {
        if (!wait_to_end_move) return;
        wait_to_end_move = false;
        if (particles.IsAlive()) particles.Play();
    }
}
