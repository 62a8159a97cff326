/*
 * Finds the neighbour of the character's cell along check_dir and makes the matching one-cell
 * move, provided that neighbour exists and holds no live content.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;

namespace Tavorine.Level.Creatures;

/// <summary>One character that steps one cell in a set direction when that cell is free.</summary>
public sealed class MoveForwardLine : Component
{
    public Vector3 check_dir = MathX.Up;
    public Contenido? myContenido;

    public void CheckMove()
    {
        var c = myContenido;
        var cell = c.IsAlive() ? c.mySlot : null;
        var next = cell.IsAlive() ? cell.GetSlot(check_dir) : null;
        // A non-null next also proves that c and its cell are alive, which the c! calls below rely
        // on.
        if (next == null || next.myContenido.IsAlive()) return;
        if (MathX.SameDirection(check_dir, MathX.Up)) c!.MoveUp();
        else if (MathX.SameDirection(check_dir, MathX.Down)) c!.MoveDown();
        else if (MathX.SameDirection(check_dir, MathX.Right)) c!.MoveRight();
        else if (MathX.SameDirection(check_dir, MathX.Left)) c!.MoveLeft();
    }
}
