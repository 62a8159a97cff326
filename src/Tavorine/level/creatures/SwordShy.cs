using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Creatures;

/// <summary>Shared look-ups of the creatures that keep away from the hero's sword.</summary>
public static class SwordShy
{
    public const string SwordTag = "sword";

    public static bool HoldsTag(Slot? s, string tag) => s != null && s.myContenido.IsAlive() && s.myContenido.contenido_tag == tag;

    public static bool HoldsSword(Slot? s) => HoldsTag(s, SwordTag);

    /// <summary>The cells beside <paramref name="t"/> along its own axes: +up, −up, +right, −right; those that exist.</summary>
    public static List<Slot> Around(Transform t)
    {
        var list = new List<Slot>(4);
        var p = t.Position;
        Add(list, p + t.Up);
        Add(list, p - t.Up);
        Add(list, p + t.Right);
        Add(list, p - t.Right);
        return list;
    }

    /// <summary>The two cells across a move along <paramref name="dir"/>: ± up for a sideways move, ± right for an upright one.</summary>
    public static List<Slot> Across(Transform t, Vector3 dir)
    {
        var list = new List<Slot>(2);
        var axis = Sideways(dir) ? t.Up : t.Right;
        Add(list, t.Position + axis);
        Add(list, t.Position - axis);
        return list;
    }

    /// <summary>Where a creature that cannot get away shakes: up for a sideways move, else right.</summary>
    public static Vector3 ShakeFor(Vector3 dir) => Sideways(dir) ? MathX.Up : MathX.Right;

    public static bool Sideways(Vector3 dir) => MathX.SameDirection(dir, MathX.Right) || MathX.SameDirection(dir, MathX.Left);

    private static void Add(List<Slot> list, Vector3 p)
    {
        if (SlotUtils.GetSlot(p) is { } s) list.Add(s);
    }

    public static float SlideTime => SlotLine.instance.IsAlive() ? SlotLine.instance.duracionTraslado : SlotLine.duracion_traslado_default;
}
