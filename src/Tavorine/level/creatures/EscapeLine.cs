using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>A creature that slides out of its line sideways when the line moves, or shakes when it has nowhere to go.</summary>
public sealed class EscapeLine : Component
{
    public Contenido? myContenido;

    private SlotLine.Movement? _onBefore;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable() => SlotLine.OnBeforeMovementStart_1 += _onBefore ??= BeforeMove;

    protected override void OnDisable() => SlotLine.OnBeforeMovementStart_1 -= _onBefore;

    private void BeforeMove(Vector3 dir)
    {
        var c = myContenido;
        if (!c.IsAlive() || !c.mySlot.IsAlive() || !c.mySlot.on_movement_list) return;
        var free = SwordShy.Across(Transform, dir);
        free.RemoveAll(s => s.myContenido.IsAlive());
        if (free.Count == 0)
        {
            c.Bump(SwordShy.ShakeFor(dir), false);
            return;
        }
        var to = free[GameRandom.Range(0, free.Count)];
        // off its cell at once, so the move is decided without it
        c.MoverContinuo(to.Transform.Position, SwordShy.SlideTime, true, true);
    }
}
