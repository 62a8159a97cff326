/*
 * Each public method starts MoveWhenFree with its own direction; the routine waits until the line
 * is no longer moving, picks the cell to push from and passes both to ScriptedMove.Start.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Props;

/// <summary>Scripted line moves as if the player had pushed: from the hero's cell, or another content's, once the grid rests.</summary>
public sealed class ManualYornaMovement : Component
{
    public Contenido? other_tavorine;

    public void MoveUp() => StartRoutine(MoveWhenFree(MathX.Up));

    public void MoveDown() => StartRoutine(MoveWhenFree(MathX.Down));

    public void MoveRight() => StartRoutine(MoveWhenFree(MathX.Right));

    public void MoveLeft() => StartRoutine(MoveWhenFree(MathX.Left));

    private IEnumerator MoveWhenFree(Vector3 dir)
    {
        var line = SlotLine.instance;
        while (line.IsAlive() && line!.on_movement) yield return null;
        // The wait also ends when the grid controller disappears, and then there is nothing left
        // to move.
        if (!line.IsAlive()) yield break;
        // A live other_tavorine takes precedence even when it stands on no cell: that is reported,
        // with no fallback to the hero.
        var from = other_tavorine.IsAlive() ? other_tavorine!.mySlot : line!.mainObj.IsAlive() ? line.mainObj!.mySlot : null;
        if (!from.IsAlive())
        {
            Log.Error($"{Conditions.Describe(this)}: the content to move stands on no cell; nothing moves.", this);
            yield break;
        }
        ScriptedMove.Start(line!, from!, dir);
    }
}
