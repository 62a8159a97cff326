using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Grid;

/// <summary>
/// The wrap copies a slide lends and gives back: a holder and the sprite pieces under it, kept per host between
/// moves, so a move in steady play makes no scene objects. A copy given back loses every tween and fade still on it
/// and everything its lending set, and waits inactive under a holder of the keep-alive scene, where no scene change
/// destroys it. A copy destroyed while lent (its room unloaded mid-move) is dropped, never lent again.
/// </summary>
internal static class WrapCopies
{
    /// <summary>Name of a spare holder or piece while it waits, so nothing takes it for a copy in play.</summary>
    public const string SpareName = "spare wrap copy";

    private sealed class Copy
    {
        public SceneObject Holder = null!;
        // the pieces lent with it, in the order they were lent
        public readonly List<SpriteRenderer> Pieces = new(4);
    }

    private sealed class PerHost
    {
        public SceneObject? Park;
        public readonly Stack<Copy> FreeCopies = new();
        public readonly Stack<SpriteRenderer> FreePieces = new();
        public readonly Dictionary<Transform, Copy> Lent = new(ReferenceEqualityComparer.Instance);
    }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>Spare holders and pieces waiting to be lent.</summary>
    internal static int SpareCopies => _host.Value.FreeCopies.Count;

    internal static int SparePieces => _host.Value.FreePieces.Count;

    /// <summary>Copies lent and not given back.</summary>
    internal static int LentCopies => _host.Value.Lent.Count;

    /// <summary>Every spare holder and piece, for checks that nothing dead waits to be lent.</summary>
    internal static IEnumerable<SceneObject> Spares()
    {
        var pool = _host.Value;
        foreach (var c in pool.FreeCopies) yield return c.Holder;
        foreach (var p in pool.FreePieces) yield return p.SceneObject;
    }

    /// <summary>A holder named "temp_dummy" at <paramref name="position"/> under <paramref name="parent"/>.</summary>
    public static Transform LendHolder(Transform? parent, Vector3 position)
    {
        var pool = _host.Value;
        Copy? copy = null;
        // a spare waits in the keep-alive scene: without a parent a copy belongs to the scene in play, so it is made new
        if (parent != null)
        {
            while (pool.FreeCopies.TryPop(out var spare))
                if (spare.Holder.IsAlive()) { copy = spare; break; }
        }
        if (copy == null) copy = new Copy { Holder = new SceneObject("temp_dummy") };
        else copy.Holder.Name = "temp_dummy";
        var t = copy.Holder.Transform;
        if (parent != null) t.SetParent(parent, keepWorld: false);
        t.Position = position;
        pool.Lent[t] = copy;
        return t;
    }

    /// <summary>A sprite piece named <paramref name="name"/> under <paramref name="parent"/> (a lent holder or a piece of it), drawn as a new one.</summary>
    public static SpriteRenderer LendPiece(Transform holder, string name, Transform parent)
    {
        var pool = _host.Value;
        SpriteRenderer? piece = null;
        while (pool.FreePieces.TryPop(out var spare))
            if (spare.IsAlive()) { piece = spare; break; }
        if (piece == null)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(parent, keepWorld: false);
            piece = o.AddComponent<SpriteRenderer>();
        }
        else
        {
            piece.SceneObject.Name = name;
            piece.Transform.SetParent(parent, keepWorld: false);
            piece.DrawAsNew();
        }
        if (pool.Lent.TryGetValue(holder, out var copy)) copy.Pieces.Add(piece);
        return piece;
    }

    /// <summary>
    /// Gives a copy back. One not lent here is destroyed, as every copy was; anything parented into a copy meanwhile
    /// goes with it the same way.
    /// </summary>
    public static void Return(Transform dummy)
    {
        var pool = _host.Value;
        if (!pool.Lent.Remove(dummy, out var copy))
        {
            // given back twice: it already waits
            if (pool.Park != null && dummy.Parent == pool.Park.Transform) return;
            if (dummy.SceneObject.IsAlive()) SceneObject.Destroy(dummy.SceneObject);
            return;
        }
        var holder = copy.Holder;
        if (!holder.IsAlive())
        {
            // its scene went while it was lent: all of it is gone
            copy.Pieces.Clear();
            return;
        }
        Tweens.KillUnder(holder.Transform);
        var park = Park(pool);
        ReturnChildren(pool, copy, holder.Transform, park);
        copy.Pieces.Clear();
        if (holder.Components.Count > 0)
        {
            // something was added to it: made new next time rather than lent with a stranger on it
            Detach(holder);
            return;
        }
        Reset(holder, park);
        pool.FreeCopies.Push(copy);
    }

    private static void ReturnChildren(PerHost pool, Copy copy, Transform t, SceneObject park)
    {
        for (int k = t.ChildCount - 1; k >= 0; k--)
        {
            var child = t.GetChild(k);
            ReturnChildren(pool, copy, child, park);
            var o = child.SceneObject;
            var piece = PieceOf(copy, o);
            if (piece == null || o.Components.Count != 1)
            {
                Detach(o);
                continue;
            }
            Reset(o, park);
            ResetRenderer(piece);
            pool.FreePieces.Push(piece);
        }
    }

    private static SpriteRenderer? PieceOf(Copy copy, SceneObject o)
    {
        var pieces = copy.Pieces;
        for (int i = 0; i < pieces.Count; i++)
            if (pieces[i].SceneObject == o) return pieces[i].IsAlive() ? pieces[i] : null;
        return null;
    }

    // a stranger, or a piece something was added to, leaves the copy and is destroyed as the whole copy used to be
    private static void Detach(SceneObject o)
    {
        o.Transform.SetParent(null, keepWorld: true);
        SceneObject.Destroy(o);
    }

    private static void Reset(SceneObject o, SceneObject park)
    {
        var t = o.Transform;
        t.SetParent(park.Transform, keepWorld: false);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = 0f;
        t.LocalScale = Vector3.One;
        t.LocalTiltX = 0f;
        o.Name = SpareName;
        o.Tag = "Untagged";
        o.Layer = 0;
        o.SetActive(true);
    }

    private static void ResetRenderer(SpriteRenderer r)
    {
        r.Enabled = true;
        r.Sprite = null;
        r.SharedMaterial = null;
        r.SetPropertyBlock(null);
        r.SortingLayerName = SortingLayers.DefaultName;
        r.SortingOrder = 0;
        r.Color = Color.White;
        r.FlipX = false;
        r.FlipY = false;
        r.DrawMode = SpriteDrawMode.Simple;
        r.Size = Vector2.One;
        r.SortPointMode = SpriteSortPoint.Center;
        r.MaskInteraction = SpriteMaskInteraction.None;
    }

    // the spares' holder: inactive, in the keep-alive scene; made again (and the spares under it forgotten) if it went
    private static SceneObject Park(PerHost pool)
    {
        if (pool.Park.IsAlive()) return pool.Park!;
        pool.FreeCopies.Clear();
        pool.FreePieces.Clear();
        var park = new SceneObject("spare wrap copies", EngineHost.Current.KeepAliveScene);
        park.SetActive(false);
        pool.Park = park;
        return park;
    }
}
