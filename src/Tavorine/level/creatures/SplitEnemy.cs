/*
 * Throws two copies of part from the enemy's position to two different free cells. Split picks a
 * starting cell on each side, searches outwards from both for a free one, and hands each result to
 * Throw. Both targets are settled before the first copy exists. When a cell, a free target or the
 * part is missing, a warning is logged and that throw, or the whole split, is dropped.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>An enemy that throws two parts of itself out to free cells on either side when told to split.</summary>
public sealed class SplitEnemy : Component
{
    public SceneObject? part;

    public const float ThrowTime = 0.25f;

    public void Split()
    {
        if (part == null)
        {
            Log.Warning($"{Conditions.Describe(this)}: the enemy has no part to split into; it stays whole.", this);
            return;
        }
        var cell = SlotUtils.GetSlot(Transform.Position);
        if (cell == null)
        {
            Log.Warning($"{Conditions.Describe(this)}: the enemy stands on no cell; it cannot split.", this);
            return;
        }
        var a = cell.GetSlot(MathX.Right);
        var b = cell.GetSlot(MathX.Left);
        // One missing side gives up the pair: with a cell on the right but none on the left, up
        // and down are used instead. If one of those is missing too, the search for that part
        // starts from the enemy's own cell.
        if (a == null || b == null)
        {
            a = cell.GetSlot(MathX.Up);
            b = cell.GetSlot(MathX.Down);
        }
        a ??= cell;
        b ??= cell;
        // both targets before either part moves, and never the same one twice
        var ta = SlotUtils.GetFreeSlotAroundPos(a.Transform.Position, null);
        var tb = FreeExcept(b, ta);
        Throw(ta, "first");
        Throw(tb, "second");
    }

    private static readonly Vector3[] SearchOrder = { MathX.Right, MathX.Up, MathX.Left, MathX.Down };

    /// <summary>The nearest free cell from <paramref name="from"/> outwards (right, up, left, down), never <paramref name="taken"/>.</summary>
    private static Slot? FreeExcept(Slot from, Slot? taken)
    {
        // The list is the queue of a breadth-first search: neighbours are appended while the index
        // walks on, so cells one step away are tested before those two steps away. The set keeps a
        // cell from being queued twice, which ends the loop once the connected cells run out.
        var list = new List<Slot> { from };
        var seen = new HashSet<Slot> { from };
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e != taken && !e.myContenido.IsAlive()) return e;
            foreach (var d in SearchOrder)
                if (e.GetSlot(d) is { } n && seen.Add(n)) list.Add(n);
        }
        return null;
    }

    /// <summary>
    /// A null target drops only this part; the other one is still thrown. Split has already checked
    /// that part is set.
    /// </summary>
    private void Throw(Slot? target, string which)
    {
        if (target == null)
        {
            Log.Warning($"{Conditions.Describe(this)}: no free cell for the {which} part; it is not made.", this);
            return;
        }
        var copy = SceneObject.Instantiate(part!, Transform.Position, 0f, null);
        var c = copy.GetComponent<Contenido>();
        if (c == null)
        {
            Log.Warning($"{Conditions.Describe(this)}: the part '{part!.Name}' is no grid content; it is not made.", this);
            SceneObject.Destroy(copy);
            return;
        }
        c.Enabled = false;
        // The copy starts where the enemy stands, so the throw runs from there to the target in
        // ThrowTime.
        copy.Transform.Position = Transform.Position;
        copy.SetActive(true);
        c.MoverContinuo(target.Transform.Position, ThrowTime, true, true);
    }
}
