using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// The host's colliders: answers the queries and computes trigger contacts at every physics step.
/// Created when the first collider registers; reach it with <c>EngineHost.Current.GetSystem&lt;PhysicsWorld&gt;()</c>
/// or through <see cref="PhysicsQuery"/>.
///
/// Queries see the current transforms and enabled states at once. Results of the overlap queries come in
/// collider creation order; casts come nearest first, ties in creation order.
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>Shapes must share more than this depth to overlap, so edges that touch do not count.</summary>
    public const float Epsilon = 1e-3f;

    private const int MaxQueryBins = 256;

    private EngineHost? _host;
    private readonly List<Collider> _all = new(); // every registered collider, by creation order
    private readonly ColliderGrid _grid = new();
    private readonly List<Collider> _triggers = new(); // the trigger colliders, by creation order
    private readonly List<Collider> _stale = new(); // colliders moved or reshaped since the last refresh

    // the filter of the query being gathered
    private readonly List<Collider> _candidates = new();
    private int _stamp;
    private int _fMask;
    private float _fMinDepth, _fMaxDepth;
    private Vector2 _fMin, _fMax;

    private readonly Shape _query = new();

    // contacts
    private List<Pair> _previous = new();
    private List<Pair> _current = new();
    private readonly List<(Pair Pair, bool Enter)> _events = new();
    private readonly List<Component> _receivers = new();
    private readonly List<PhysicsBody> _moves = new();

    public int ColliderCount => _all.Count;

    // registered colliders per layer, recounted after any object changed its layer
    private readonly int[] _perLayer = new int[32];
    private long _seenLayerChanges = -1;

    /// <summary>Whether any registered collider (enabled or not) lies on a layer of <paramref name="mask"/>: a cheap test before a query.</summary>
    public bool AnyOnLayers(int mask)
    {
        long changes = _host?.LayerChanges ?? 0;
        if (changes != _seenLayerChanges)
        {
            _seenLayerChanges = changes;
            Array.Clear(_perLayer);
            for (int i = 0; i < _all.Count; i++) _perLayer[_all[i].SceneObject.Layer]++;
        }
        for (int layer = 0; layer < 32; layer++)
            if ((mask & (1 << layer)) != 0 && _perLayer[layer] > 0) return true;
        return false;
    }

    void IEngineSystem.Attach(EngineHost host) => _host = host;

    void IEngineSystem.OnPhysicsStep() => Step();

    void IEngineSystem.OnShutdown()
    {
        foreach (var c in _all) c.Transform.RemoveCollider(c);
        _all.Clear();
        _triggers.Clear();
        _stale.Clear();
        Array.Clear(_perLayer);
        _grid.Clear();
        _previous.Clear();
        _current.Clear();
        _moves.Clear();
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.World == this && IndexOf(c) >= 0) return;
        c.ResetCaches();
        c.World = this;
        int i = ~IndexOf(c);
        _all.Insert(i, c);
        _perLayer[c.SceneObject.Layer]++;
        if (c.IsTrigger) InsertBySeq(_triggers, c);
        c.Transform.AddCollider(c);
        bool prepared = !c.IsShapeStale;
        c.GetShape(); // bins a shape it works out now
        if (prepared) Rebin(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        int i = IndexOf(c);
        if (i >= 0)
        {
            _all.RemoveAt(i);
            _perLayer[c.SceneObject.Layer]--;
        }
        _triggers.Remove(c);
        c.Transform.RemoveCollider(c);
        _grid.Remove(c);
        c.World = null;
    }

    /// <summary>Makes room for <paramref name="more"/> colliders about to register (a built room before it goes live).</summary>
    internal void Reserve(int more) => _all.EnsureCapacity(_all.Count + more);

    /// <summary>Makes the bins a collider not registered yet will take with its prepared shape: empty, so no query sees them.</summary>
    internal void MakeRoomFor(Collider c) => _grid.MakeRoomFor(c);

    private int IndexOf(Collider c)
    {
        // a room going live registers its colliders in the order they were made, each after the last
        int count = _all.Count;
        if (count == 0 || _all[count - 1].Seq < c.Seq) return ~count;
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _all[mid];
            if (m == c) return mid;
            if (m.Seq < c.Seq) lo = mid + 1; else hi = mid - 1;
        }
        return ~lo;
    }

    /// <summary>A held collider moved or changed its shape: it is rebuilt and rebinned before the next query.</summary>
    internal void QueueStale(Collider c)
    {
        if (c.QueuedStale) return;
        c.QueuedStale = true;
        _stale.Add(c);
    }

    internal void TriggerChanged(Collider c)
    {
        _triggers.Remove(c);
        if (c.IsTrigger) InsertBySeq(_triggers, c);
    }

    /// <summary>Brings the shapes and bins of what moved up to date; the rest is left alone, so a query costs what moved.</summary>
    private void Refresh()
    {
        if (_stale.Count == 0) return;
        for (int i = 0; i < _stale.Count; i++)
        {
            var c = _stale[i];
            c.QueuedStale = false;
            if (c.World == this && c.IsShapeStale) c.GetShape();
        }
        _stale.Clear();
    }

    /// <summary>Called by a registered collider whenever its shape was rebuilt.</summary>
    internal void Rebin(Collider c) => _grid.Update(c);

    // ---- candidate gathering ----

    /// <summary>Fills <see cref="_candidates"/> with queryable colliders on the mask and depth whose bounds meet [min, max].</summary>
    private void Gather(Vector2 min, Vector2 max, int mask, float minDepth, float maxDepth)
    {
        Refresh();
        _candidates.Clear();
        if (++_stamp == 0) _stamp = 1;
        _fMask = mask;
        _fMinDepth = minDepth;
        _fMaxDepth = maxDepth;
        _fMin = min;
        _fMax = max;
        if (!_grid.ForEachNear(min, max, MaxQueryBins, this))
            for (int i = 0; i < _all.Count; i++) Consider(_all[i]);
    }

    internal void Consider(Collider c)
    {
        if (c.QueryStamp == _stamp) return;
        c.QueryStamp = _stamp;
        if ((_fMask & (1 << c.SceneObject.Layer)) == 0) return;
        var s = c.CachedShape;
        if (!(s.Depth >= _fMinDepth && s.Depth <= _fMaxDepth)) return;
        if (s.Max.X < _fMin.X || s.Min.X > _fMax.X || s.Max.Y < _fMin.Y || s.Min.Y > _fMax.Y) return;
        if (!c.IsQueryable) return;
        _candidates.Add(c);
    }

    private static void InsertBySeq(List<Collider> results, Collider c)
    {
        int i = results.Count;
        while (i > 0 && results[i - 1].Seq > c.Seq) i--;
        results.Insert(i, c);
    }

    private static void InsertByDistance(List<RayHit> results, RayHit h)
    {
        int i = results.Count;
        while (i > 0 && Before(h, results[i - 1])) i--;
        results.Insert(i, h);
    }

    private static bool Before(RayHit a, RayHit b) =>
        a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider.Seq < b.Collider.Seq);

    // ---- overlap queries ----

    private Collider? First(Shape q, int mask, float minDepth, float maxDepth, Collider? exclude = null)
    {
        Gather(q.Min, q.Max, mask, minDepth, maxDepth);
        Collider? best = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c == exclude || (best != null && c.Seq > best.Seq)) continue;
            if (Geometry.Overlaps(q, c.CachedShape, Epsilon)) best = c;
        }
        return best;
    }

    private int All(Shape q, int mask, List<Collider> results, float minDepth, float maxDepth, Collider? exclude = null)
    {
        results.Clear();
        Gather(q.Min, q.Max, mask, minDepth, maxDepth);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (c != exclude && Geometry.Overlaps(q, c.CachedShape, Epsilon)) InsertBySeq(results, c);
        }
        return results.Count;
    }

    /// <summary>First collider (in creation order) overlapping the box; the depth window is inclusive.</summary>
    public Collider? OverlapBox(Vector2 center, Vector2 size, float angleDeg, int mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        _query.SetBox(center, size, angleDeg);
        return First(_query, mask, minDepth, maxDepth);
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every collider overlapping the box, in creation order.</summary>
    public int OverlapBoxAll(Vector2 center, Vector2 size, float angleDeg, int mask, List<Collider> results,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        _query.SetBox(center, size, angleDeg);
        return All(_query, mask, results, minDepth, maxDepth);
    }

    public Collider? OverlapCircle(Vector2 center, float radius, int mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        _query.SetCircle(center, radius);
        _query.Finish(0f);
        return First(_query, mask, minDepth, maxDepth);
    }

    public int OverlapCircleAll(Vector2 center, float radius, int mask, List<Collider> results,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        _query.SetCircle(center, radius);
        _query.Finish(0f);
        return All(_query, mask, results, minDepth, maxDepth);
    }

    /// <summary>First collider (in creation order) with the point strictly inside.</summary>
    public Collider? OverlapPoint(Vector2 point, int mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        Gather(point, point, mask, minDepth, maxDepth);
        Collider? best = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (best != null && c.Seq > best.Seq) continue;
            if (Geometry.Contains(c.CachedShape, point, Epsilon)) best = c;
        }
        return best;
    }

    public int OverlapPointAll(Vector2 point, int mask, List<Collider> results,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        results.Clear();
        Gather(point, point, mask, minDepth, maxDepth);
        for (int i = 0; i < _candidates.Count; i++)
            if (Geometry.Contains(_candidates[i].CachedShape, point, Epsilon)) InsertBySeq(results, _candidates[i]);
        return results.Count;
    }

    /// <summary>
    /// Colliders overlapping <paramref name="collider"/>'s current shape (itself excluded), in creation order.
    /// The collider itself need not be enabled: its shape is used as it stands.
    /// </summary>
    public int OverlapCollider(Collider collider, int mask, List<Collider> results,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        ArgumentNullException.ThrowIfNull(collider);
        Refresh();
        return All(collider.GetShape(), mask, results, minDepth, maxDepth, exclude: collider);
    }

    // ---- casts ----

    private static bool Normalise(ref Vector2 direction, ref float distance)
    {
        if (!(distance >= 0f)) return false;
        float len = direction.Length();
        if (len > 0f && float.IsFinite(len)) direction /= len;
        else { direction = Vector2.Zero; distance = 0f; }
        return true;
    }

    private void GatherSweep(Vector2 origin, Vector2 dir, float distance, float radius, int mask, float minDepth, float maxDepth)
    {
        if (float.IsFinite(distance))
        {
            var end = origin + dir * distance;
            var r = new Vector2(radius);
            Gather(Vector2.Min(origin, end) - r, Vector2.Max(origin, end) + r, mask, minDepth, maxDepth);
        }
        else Gather(new Vector2(float.NegativeInfinity), new Vector2(float.PositiveInfinity), mask, minDepth, maxDepth);
    }

    /// <summary>
    /// Nearest collider along the ray within <paramref name="distance"/> (infinity allowed). A ray starting
    /// inside a collider hits it at distance 0. A ray that only grazes an edge or corner misses.
    /// </summary>
    public RayHit? Raycast(Vector2 origin, Vector2 direction, float distance, int mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!Normalise(ref direction, ref distance)) return null;
        GatherSweep(origin, direction, distance, 0f, mask, minDepth, maxDepth);
        RayHit? best = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Geometry.Raycast(c.CachedShape, origin, direction, distance, Epsilon, out float t, out var n)) continue;
            var h = new RayHit(c, origin + direction * t, n, t);
            if (best == null || Before(h, best.Value)) best = h;
        }
        return best;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every hit along the ray, nearest first.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, int mask, List<RayHit> results,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        results.Clear();
        if (!Normalise(ref direction, ref distance)) return 0;
        GatherSweep(origin, direction, distance, 0f, mask, minDepth, maxDepth);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (Geometry.Raycast(c.CachedShape, origin, direction, distance, Epsilon, out float t, out var n))
                InsertByDistance(results, new RayHit(c, origin + direction * t, n, t));
        }
        return results.Count;
    }

    /// <summary>Nearest collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public RayHit? Linecast(Vector2 start, Vector2 end, int mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        var d = end - start;
        return Raycast(start, d, d.Length(), mask, minDepth, maxDepth);
    }

    /// <summary>Nearest collider met by a circle swept along the ray; one overlapping the start circle hits at 0.</summary>
    public RayHit? CircleCast(Vector2 origin, float radius, Vector2 direction, float distance, int mask,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        if (!Normalise(ref direction, ref distance)) return null;
        GatherSweep(origin, direction, distance, radius, mask, minDepth, maxDepth);
        RayHit? best = null;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (!Geometry.CircleCast(c.CachedShape, origin, radius, direction, distance, Epsilon, out float t, out var p, out var n)) continue;
            var h = new RayHit(c, p, n, t);
            if (best == null || Before(h, best.Value)) best = h;
        }
        return best;
    }

    /// <summary>Clears <paramref name="results"/> and fills it with every collider the swept circle meets, nearest first.</summary>
    public int CircleCastAll(Vector2 origin, float radius, Vector2 direction, float distance, int mask, List<RayHit> results,
        float minDepth = float.NegativeInfinity, float maxDepth = float.PositiveInfinity)
    {
        results.Clear();
        if (!Normalise(ref direction, ref distance)) return 0;
        GatherSweep(origin, direction, distance, radius, mask, minDepth, maxDepth);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            if (Geometry.CircleCast(c.CachedShape, origin, radius, direction, distance, Epsilon, out float t, out var p, out var n))
                InsertByDistance(results, new RayHit(c, p, n, t));
        }
        return results.Count;
    }

    // ---- bodies and contacts ----

    internal void QueueMove(PhysicsBody body) => _moves.Add(body);

    private struct Pair
    {
        public Collider A, B;          // A was created first
        public SceneObject BodyA, BodyB;
    }

    private static int Compare(in Pair x, in Pair y)
    {
        int c = x.A.Seq.CompareTo(y.A.Seq);
        return c != 0 ? c : x.B.Seq.CompareTo(y.B.Seq);
    }

    /// <summary>
    /// One physics step: pending body moves, then the trigger contacts. A pair is in contact when at least one
    /// side is a trigger, at least one side has a body, they belong to different bodies, both are queryable and
    /// their shapes overlap (depth is ignored). Exits fire before enters, each in pair order (by the creation
    /// order of the earlier collider, then the later); the earlier collider's object hears first.
    /// </summary>
    private void Step()
    {
        ApplyMoves();
        Refresh();
        _current.Clear();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.IsTrigger || !t.IsQueryable) continue;
            var ts = t.CachedShape;
            if (ts.IsEmpty) continue;
            var tBody = t.Body;
            Gather(ts.Min, ts.Max, LayerMask.All, float.NegativeInfinity, float.PositiveInfinity);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var c = _candidates[k];
                if (c == t || (c.IsTrigger && c.Seq < t.Seq)) continue; // trigger pairs are taken from the earlier one
                var cBody = c.Body;
                if (tBody == null && cBody == null) continue;
                var tObj = tBody?.SceneObject ?? t.SceneObject;
                var cObj = cBody?.SceneObject ?? c.SceneObject;
                if (tObj == cObj) continue;
                if (!Geometry.Overlaps(ts, c.CachedShape, Epsilon)) continue;
                _current.Add(t.Seq < c.Seq
                    ? new Pair { A = t, B = c, BodyA = tObj, BodyB = cObj }
                    : new Pair { A = c, B = t, BodyA = cObj, BodyB = tObj });
            }
        }
        SortPairs(_current);

        _events.Clear();
        int pi = 0, ci = 0;
        while (pi < _previous.Count || ci < _current.Count)
        {
            int cmp = pi == _previous.Count ? 1 : ci == _current.Count ? -1 : Compare(_previous[pi], _current[ci]);
            if (cmp == 0) { pi++; ci++; }
            else if (cmp < 0) _events.Add((_previous[pi++], false));
            else ci++;
        }
        pi = ci = 0;
        while (ci < _current.Count)
        {
            int cmp = pi == _previous.Count ? 1 : Compare(_previous[pi], _current[ci]);
            if (cmp == 0) { pi++; ci++; }
            else if (cmp < 0) pi++;
            else _events.Add((_current[ci++], true));
        }
        (_previous, _current) = (_current, _previous);

        for (int i = 0; i < _events.Count; i++)
        {
            var (p, enter) = _events[i];
            Deliver(p.A.SceneObject, new TriggerContact(p.B, p.BodyB), enter);
            Deliver(p.B.SceneObject, new TriggerContact(p.A, p.BodyA), enter);
        }
        _events.Clear();
    }

    private static void SortPairs(List<Pair> pairs)
    {
        // nearly sorted already: the outer loop runs in creation order
        for (int i = 1; i < pairs.Count; i++)
        {
            var x = pairs[i];
            int j = i - 1;
            while (j >= 0 && Compare(pairs[j], x) > 0) { pairs[j + 1] = pairs[j]; j--; }
            pairs[j + 1] = x;
        }
    }

    private void Deliver(SceneObject obj, TriggerContact other, bool enter)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return;
        int start = _receivers.Count;
        foreach (var c in obj._components) if (c is ITriggerReceiver) _receivers.Add(c);
        for (int i = start; i < _receivers.Count; i++)
        {
            var c = _receivers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                if (enter) ((ITriggerReceiver)c).OnTriggerEnter(other);
                else ((ITriggerReceiver)c).OnTriggerExit(other);
            }
            catch (Exception ex) { Log.Exception(ex, c); }
        }
        _receivers.RemoveRange(start, _receivers.Count - start);
    }

    private void ApplyMoves()
    {
        if (_moves.Count == 0) return;
        for (int i = 0; i < _moves.Count; i++)
        {
            var b = _moves[i];
            if (!b.HasPendingMove) continue;
            b.HasPendingMove = false;
            if (!b.IsActiveAndEnabled) continue;
            var z = b.Transform.Position.Z;
            b.Transform.Position = new Vector3(b.PendingPosition, z);
        }
        _moves.Clear();
    }
}
