using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Level.Puzzles;

namespace Tavorine.Level.Bosses;

/// <summary>
/// A mini monster guarding a main one: bad (red) while a content with its own tag stands beside it, good (green)
/// otherwise. It looks again after every rune turn, and recolours only when its state changes.
/// </summary>
public sealed class MiniMonster : Component
{
    public static readonly Color Bad = new(1f, 0f, 0f, 1f);
    public static readonly Color Good = new(0f, 1f, 0f, 1f);

    // up, down, right, left: the first match ends the search
    private static readonly Vector3[] Sides = { MathX.Up, MathX.Down, MathX.Right, MathX.Left };

    public Contenido? myContenido;
    public bool force_check = true;
    public bool is_bad;

    private Rune.RotationEnd? _onTurn;

    protected override void OnEnable() => Rune.OnRotationEnd += _onTurn ??= Evaluate;

    protected override void OnDisable() => Rune.OnRotationEnd -= _onTurn;

    protected override void OnFirstFrame()
    {
        myContenido ??= GetComponent<Contenido>();
        if (myContenido == null) Log.Warning($"Mini monster '{SceneObject.Path}' has no content of its own; it stays good.", this);
        Evaluate();
    }

    /// <summary>Looks for a same-tag neighbour and turns bad or good when that changes (or when forced).</summary>
    public void Evaluate()
    {
        if (!myContenido.IsAlive()) return;
        var p = Transform.Position;
        bool match = false;
        foreach (var side in Sides)
        {
            var c = SlotUtils.GetContenido(p + side);
            if (c != null && c != myContenido && c.contenido_tag == myContenido.contenido_tag)
            {
                match = true;
                break;
            }
        }
        if (match)
        {
            if (force_check || !is_bad) BAD();
        }
        else if (force_check || is_bad) GOOD();
    }

    public void BAD()
    {
        force_check = false;
        is_bad = true;
        Colour(myContenido, Bad);
    }

    public void GOOD()
    {
        force_check = false;
        is_bad = false;
        Colour(myContenido, Good);
    }

    internal static void Colour(Contenido? c, Color colour)
    {
        var r = c.IsAlive() ? c.rendererContenido : null;
        if (r != null) r.Color = colour;
    }
}
