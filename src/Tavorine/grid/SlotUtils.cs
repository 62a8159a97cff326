using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Shell.Flow;

namespace Tavorine.Grid;

/// <summary>
/// Stateless grid queries. There is no registry of cells: every look-up is a physics box query against the cells'
/// colliders (layer 13) or the contents' (layer 14), so it always sees where things stand now.
/// </summary>
public static class SlotUtils
{
    /// <summary>Side of the query box: a quarter cell finds exactly the cell around a point.</summary>
    public const float checkSize = 0.25f;

    /// <summary>Half the depth window of a cell query, so stacked floors stay apart.</summary>
    public const float step = 0.525f;

    public const int SlotMask = 1 << Slot.Layer;
    public const int ContenidoMask = 1 << Contenido.Layer;

    /// <summary>Tag of a content that ends a line on both sides.</summary>
    public const string BlockLoopTag = "block_loop";

    private static readonly Vector3[] SearchOrder = { MathX.Right, MathX.Up, MathX.Left, MathX.Down };

    /// <summary>Most cells one line walk may pass, a second stop behind the loop checks (tests lower it).</summary>
    internal const int DefaultWalkLimit = 100_000;

    private sealed class PerHost
    {
        public int WalkLimit = DefaultWalkLimit;
    }

    private static readonly HostLocal<PerHost> _host = new();

    internal static int WalkLimit { get => _host.Value.WalkLimit; set => _host.Value.WalkLimit = value; }

    // ---- position look-ups ----

    /// <summary>The cell a content stands on: the one it is given to, else the one under it.</summary>
    public static Slot? CellOf(Contenido c) => c.mySlot.IsAlive() ? c.mySlot : GetSlot(c.Transform.Position);

    public static Slot? GetSlot(Vector3 checkPos) =>
        SlotOf(PhysicsQuery.OverlapBox(Xy(checkPos), new Vector2(checkSize), 0f, SlotMask, checkPos.Z - step, checkPos.Z + step));

    public static Slot? GetSlotAnyZ(Vector3 checkPos) =>
        SlotOf(PhysicsQuery.OverlapBox(Xy(checkPos), new Vector2(checkSize), 0f, SlotMask));

    public static Slot? GetSlotAnyZ(Vector3 checkPos, Vector2 custom_box_size) =>
        SlotOf(PhysicsQuery.OverlapBox(Xy(checkPos), custom_box_size, 0f, SlotMask));

    public static Slot? GetSlotAnyZ(Vector3 checkPos, float width, float height) => GetSlotAnyZ(checkPos, new Vector2(width, height));

    /// <summary>One entry per cell collider overlapping the box: its cell, or null for a collider without one.</summary>
    public static Slot?[] GetSlots(Vector3 checkPos, float checkSize)
    {
        var hits = PhysicsQuery.OverlapBoxAll(Xy(checkPos), new Vector2(checkSize), 0f, SlotMask, checkPos.Z - step, checkPos.Z + step);
        var result = new Slot?[hits.Length];
        for (int i = 0; i < hits.Length; i++) result[i] = SlotOf(hits[i]);
        return result;
    }

    public static Contenido? GetContenido(Vector3 checkPos)
    {
        var hit = PhysicsQuery.OverlapBox(Xy(checkPos), new Vector2(checkSize), 0f, ContenidoMask);
        return hit?.SceneObject.GetComponent<Contenido>();
    }

    // ---- line walks ----

    /// <summary>
    /// The line a move along <paramref name="dir"/> shifts through <paramref name="moveSlot"/>, rear first and front
    /// last. With <paramref name="movement"/> the start cell and every cell of the line are marked for the move.
    /// A content tagged "block_loop" ends the line on either side. Each walk stops at a cell it has already
    /// passed: a one-sided link can close a loop that never comes back to the start.
    /// </summary>
    public static List<Slot> GetEntireLine(Vector3 dir, Slot? moveSlot, bool movement) => GetEntireLine(dir, moveSlot, movement, new List<Slot>());

    /// <summary><see cref="GetEntireLine(Vector3, Slot?, bool)"/> into <paramref name="line"/>, emptied first.</summary>
    public static List<Slot> GetEntireLine(Vector3 dir, Slot? moveSlot, bool movement, List<Slot> line)
    {
        line.Clear();
        if (moveSlot == null) return line;
        if (movement) moveSlot.movement_init_slot = true;

        var back = -dir;
        var rear = moveSlot;
        var seen = RentSet(moveSlot);
        try
        {
            for (int steps = 0; ; steps++)
            {
                if (OverLimit(steps, moveSlot)) break;
                var next = rear.GetSlot(back);
                if (next == null) break;
                if (next == moveSlot) { rear = moveSlot; break; }
                if (HoldsBlockLoop(next)) { rear = next; break; }
                if (!seen.Add(next)) { WarnLoop("behind", moveSlot); break; }
                rear = next;
            }

            Add(line, rear, movement);
            var passed = seen;
            passed.Clear();
            passed.Add(rear);
            var current = rear;
            for (int steps = 0; ; steps++)
            {
                if (OverLimit(steps, moveSlot)) break;
                var next = current.GetSlot(dir);
                if (next == null || next == rear) break;
                if (!passed.Add(next)) { WarnLoop("ahead of", moveSlot); break; }
                Add(line, next, movement);
                if (HoldsBlockLoop(next)) break;
                current = next;
            }
        }
        finally { ReturnSet(seen); }
        return line;
    }

    // the walks' visited sets are lent and given back, so walking a line allocates only the line itself
    [ThreadStatic] private static Stack<HashSet<Slot>>? _sets;

    private static HashSet<Slot> RentSet(Slot first)
    {
        if (_sets == null || !_sets.TryPop(out var set)) set = new HashSet<Slot>();
        set.Add(first);
        return set;
    }

    private static void ReturnSet(HashSet<Slot> set)
    {
        set.Clear();
        _sets ??= new Stack<HashSet<Slot>>();
        if (_sets.Count < 8) _sets.Push(set);
    }

    /// <summary>Marks a line walked without marking as the move's, as <see cref="GetEntireLine"/> does with movement on.</summary>
    public static void MarkForMovement(List<Slot> line, Slot moveSlot)
    {
        moveSlot.movement_init_slot = true;
        foreach (var s in line) s.on_movement_list = true;
    }

    /// <summary>The cell at <paramref name="refSlot"/> + <paramref name="dir"/>; else the far end of the line behind it.</summary>
    public static Slot GetSlotAt(Vector3 dir, Slot refSlot)
    {
        var p = refSlot.Transform.Position + dir;
        var z = refSlot.Transform.Position.Z + dir.Z;
        var hit = SlotOf(PhysicsQuery.OverlapBox(Xy(p), new Vector2(checkSize), 0f, SlotMask, z - step, z + step));
        if (hit != null) return hit;

        var back = -dir;
        var last = refSlot;
        var seen = RentSet(refSlot);
        try
        {
            for (int steps = 0; ; steps++)
            {
                if (OverLimit(steps, refSlot)) break;
                var next = last.GetSlot(back);
                if (next == null) break;
                // a ring behind the cell has no far end
                if (!seen.Add(next)) break;
                last = next;
            }
        }
        finally { ReturnSet(seen); }
        return last;
    }

    private static bool OverLimit(int steps, Slot start)
    {
        if (steps < WalkLimit) return false;
        Log.Error($"A line walk from '{start.SceneObject.Path}' passed {WalkLimit} cells and was stopped.", start.SceneObject);
        return true;
    }

    private static void Add(List<Slot> line, Slot s, bool movement)
    {
        line.Add(s);
        if (movement) s.on_movement_list = true;
    }

    private static bool HoldsBlockLoop(Slot s) => s.myContenido.IsAlive() && s.myContenido.contenido_tag == BlockLoopTag;

    private static void WarnLoop(string side, Slot start) =>
        Log.Warning($"The line {side} '{start.SceneObject.Path}' at {start.Transform.Position} runs into a loop of one-sided links; it ends at the last new cell.", start.SceneObject);

    // ---- free-cell searches ----

    /// <summary>Breadth-first from the cell at <paramref name="center_point"/> (right, up, left, down) for a cell without a content.</summary>
    public static Slot? GetFreeSlotAroundPos(Vector3 center_point, Area? in_area)
    {
        var start = GetSlot(center_point);
        if (start == null) return null;
        var list = new List<Slot> { start };
        var members = new HashSet<Slot> { start };
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (!e.myContenido.IsAlive() && (in_area == null || e.myArea == in_area)) return e;
            Expand(e, list, members, n => in_area == null || n.myArea == in_area);
        }
        return null;
    }

    /// <summary>As <see cref="GetFreeSlotAroundPos"/>, but never the start cell, and never a cell of the moving line.</summary>
    public static Slot? GetFreeNotMovingSlotAroundPos(Vector3 center_point, Area? in_area)
    {
        var start = GetSlot(center_point);
        if (start == null) return null;
        var list = new List<Slot> { start };
        var members = new HashSet<Slot> { start };
        Func<Slot, bool> admit = n => in_area == null || n.myArea == in_area;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (i > 0 && !e.myContenido.IsAlive())
            {
                if (in_area == null)
                {
                    if (!e.on_movement_list) return e;
                    continue; // passed over
                }
                if (e.myArea != in_area) continue;
                if (!e.on_movement_list) return e;
            }
            Expand(e, list, members, admit);
        }
        return null;
    }

    /// <summary>As above, searching only among <paramref name="slots"/>.</summary>
    public static Slot? GetFreeNotMovingSlotAroundPos(Vector3 center_point, List<Slot> slots)
    {
        var start = GetSlot(center_point);
        if (start == null) return null;
        var allowed = new HashSet<Slot>(slots);
        var list = new List<Slot> { start };
        var members = new HashSet<Slot> { start };
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (i > 0 && !e.myContenido.IsAlive())
            {
                if (!e.on_movement_list) return e;
                continue;
            }
            Expand(e, list, members, allowed.Contains);
        }
        return null;
    }

    private static void Expand(Slot e, List<Slot> list, HashSet<Slot> members, Func<Slot, bool> admit)
    {
        foreach (var d in SearchOrder)
        {
            var n = e.GetSlot(d);
            if (n == null || !admit(n) || !members.Add(n)) continue;
            list.Add(n);
        }
    }

    /// <summary>The cell at the point when free; else the first free cell of the 3 x 3 block, a random "none" one, or the first other.</summary>
    public static Slot? GetFreeSlot(Vector3 checkPos)
    {
        var start = GetSlotAnyZ(checkPos);
        if (start != null && !start.myContenido.IsAlive()) return start;
        Slot? fallback = null;
        var collected = new List<Slot>();
        foreach (var hit in PhysicsQuery.OverlapBoxAll(Xy(checkPos), new Vector2(2f), 0f, SlotMask))
        {
            var s = SlotOf(hit);
            if (s == null) continue;
            if (s != start && fallback == null) fallback = s;
            if (!s.myContenido.IsAlive()) return s;
            if (s.myContenido.contenido_tag == Contenido.DefaultTag) collected.Add(s);
        }
        if (collected.Count > 0) return collected[GameRandom.Range(0, collected.Count)];
        return fallback ?? start;
    }

    // ---- wrap copies ----

    /// <summary>
    /// A sprite copy of the cell's tile (with its decorations) and, when asked, of its movable content, lent from the
    /// host's spares; give it back with <see cref="ReturnDummy"/>.
    /// </summary>
    public static Transform CreateDummy(Slot slot, bool move_contenido_too)
    {
        var active = Area.active_area;
        var dummy = WrapCopies.LendHolder(active.IsAlive() ? active.scenery : null, slot.Transform.Position);

        var c = slot.myContenido;
        if (move_contenido_too && c.IsAlive() && c.puede_moverse == Contenido.PuedeMoverse.si && c.rendererContenido.IsAlive())
        {
            var main = LendRendererAt(dummy, "temp_contenido_dummy", dummy, c.rendererContenido);
            foreach (var extra in c.additionalSprites)
                if (extra.IsAlive()) LendRendererAt(dummy, "t", main.Transform, extra);
        }

        var tile = slot.myTile.IsAlive() ? slot.myTile : slot.GetTile();
        var tileRenderer = tile?.GetRenderer();
        if (tile != null && tileRenderer != null)
        {
            var tileDummy = WrapCopies.LendPiece(dummy, "temp_tile_dummy", dummy);
            tileDummy.Transform.LocalPosition = Vector3.Zero;
            CopySpriteRenderer(tileRenderer, tileDummy);
            var children = tile.Transform.Children;
            for (int k = 0; k < children.Count; k++)
            {
                var child = children[k];
                var detail = child.SceneObject.GetComponent<SpriteRenderer>();
                if (detail == null) continue;
                var d = WrapCopies.LendPiece(dummy, "temp_detail_tile_dummy", tileDummy.Transform);
                d.Transform.LocalPosition = Vector3.Zero;
                d.Transform.LocalScale = child.LocalScale;
                CopySpriteRenderer(detail, d);
            }
        }
        return dummy;
    }

    /// <summary>A copy from <see cref="CreateDummy"/> back to the spares; any other is destroyed.</summary>
    public static void ReturnDummy(Transform dummy) => WrapCopies.Return(dummy);

    /// <summary>A sprite copy of one content, for creatures that fake a wrap.</summary>
    public static Transform CreateContenidoOnlyDummy(Contenido contenido)
    {
        var area = contenido.mySlot.IsAlive() ? contenido.mySlot.GetArea() : null;
        var parent = area.IsAlive() ? area.scenery : contenido.Transform.Parent;
        var dummy = NewObject("temp_dummy", parent, contenido.Transform.Position);
        if (contenido.rendererContenido.IsAlive()) CopyRendererAt("temp_contenido_dummy", dummy.Transform, contenido.rendererContenido);
        return dummy.Transform;
    }

    public static void CopySpriteRenderer(SpriteRenderer origin, SpriteRenderer target) =>
        CopySpriteRenderer(origin, target, origin.SharedMaterial);

    public static void CopySpriteRenderer(SpriteRenderer origin, SpriteRenderer target, Material overwrite)
    {
        target.Sprite = origin.Sprite;
        target.SharedMaterial = overwrite;
        target.SortingLayerName = origin.SortingLayerName;
        target.SortingOrder = origin.SortingOrder;
        target.Color = origin.Color;
        target.FlipX = origin.FlipX;
        target.FlipY = origin.FlipY;
    }

    private static SpriteRenderer LendRendererAt(Transform holder, string name, Transform parent, SpriteRenderer origin)
    {
        var r = WrapCopies.LendPiece(holder, name, parent);
        r.Transform.Position = origin.Transform.Position;
        r.Transform.Rotation = origin.Transform.Rotation;
        CopySpriteRenderer(origin, r);
        return r;
    }

    private static SceneObject CopyRendererAt(string name, Transform parent, SpriteRenderer origin)
    {
        var o = NewObject(name, parent, origin.Transform.Position);
        o.Transform.Rotation = origin.Transform.Rotation;
        CopySpriteRenderer(origin, o.AddComponent<SpriteRenderer>());
        return o;
    }

    private static SceneObject NewObject(string name, Transform? parent, Vector3 position, bool local = false)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent, keepWorld: false);
        if (local) o.Transform.LocalPosition = position;
        else o.Transform.Position = position;
        return o;
    }

    // ---- geometry ----

    /// <summary>Strictly inside the rectangle centred on the transform, its local scale giving width and height.</summary>
    public static bool IsContained(Vector3 position, Transform area_to_check)
    {
        var c = area_to_check.Position;
        var s = area_to_check.LocalScale;
        return MathF.Abs(position.X - c.X) < s.X * 0.5f && MathF.Abs(position.Y - c.Y) < s.Y * 0.5f;
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static Slot? SlotOf(Collider? c) => c?.SceneObject.GetComponent<Slot>();
}
