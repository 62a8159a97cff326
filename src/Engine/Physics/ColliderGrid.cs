using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Spatial hash of collider bounds in unit bins centred on integer points, so a cell of the lattice falls
/// in exactly one bin. Colliders spanning many bins sit in one list that every query scans.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxBinsPerCollider = 64;
    private const float Limit = 1e7f;
    // Colliders are binned a little inside their bounds and queries a little outside theirs, so an exact
    // lattice cell takes one bin while anything deeper than the overlap tolerance still shares a bin.
    private const float Pad = PhysicsWorld.Epsilon / 8f;

    // bins in square chunks: a lattice's neighbouring cells share a chunk, so binning a room and querying beside a
    // cell meet few table entries and little scattered memory
    private const int ChunkShift = 4;
    private const int ChunkSide = 1 << ChunkShift;
    private readonly Dictionary<long, BinEntry[]> _chunks = new();
    private BinEntry[]? _lastChunk;
    private long _lastChunkKey = long.MinValue;
    private readonly List<Collider> _oversized = new();
    private readonly Stack<List<Collider>> _spareLists = new();

    public IReadOnlyList<Collider> Oversized => _oversized;

    // a lattice cell's bin holds its own collider and mostly at most two more (its content, one sliding in or a ball
    // rolling over): those sit in the bin itself, so binning a room makes no list per cell and a steady frame of
    // moves makes none either. The order within a bin is no one's (queries order by creation). A list of the rest,
    // once empty, goes back to the spare ones for the next bin that needs one.
    private struct BinEntry
    {
        public Collider? A, B, C;
        public List<Collider>? More;
    }

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private BinEntry[]? Chunk(int x, int y, bool make)
    {
        long key = Key(x >> ChunkShift, y >> ChunkShift);
        if (key == _lastChunkKey && _lastChunk != null) return _lastChunk;
        if (!_chunks.TryGetValue(key, out var chunk))
        {
            if (!make) return null;
            _chunks[key] = chunk = new BinEntry[ChunkSide * ChunkSide];
        }
        _lastChunkKey = key;
        _lastChunk = chunk;
        return chunk;
    }

    private static int InChunk(int x, int y) => ((x & (ChunkSide - 1)) << ChunkShift) | (y & (ChunkSide - 1));


    private static int Bin(float v) => (int)MathF.Floor(v + 0.5f);

    /// <summary>Bins covered by [min, max] grown (pad &gt; 0) or shrunk (pad &lt; 0); false when unbounded.</summary>
    private static bool Range(Vector2 min, Vector2 max, float pad, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        if (!(min.X > -Limit && min.Y > -Limit && max.X < Limit && max.Y < Limit)) return false; // also NaN
        float ax = min.X - pad, bx = max.X + pad, ay = min.Y - pad, by = max.Y + pad;
        if (ax > bx) ax = bx = (min.X + max.X) * 0.5f;
        if (ay > by) ay = by = (min.Y + max.Y) * 0.5f;
        x0 = Bin(ax); x1 = Bin(bx); y0 = Bin(ay); y1 = Bin(by);
        return true;
    }

    public void Insert(Collider c)
    {
        var s = c.CachedShape;
        c.Binned = false;
        c.Oversized = false;
        if (s.IsEmpty) return;
        if (!Range(s.Min, s.Max, -Pad, out int x0, out int y0, out int x1, out int y1) ||
            (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxBinsPerCollider)
        {
            c.Oversized = true;
            _oversized.Add(c);
            return;
        }
        c.Binned = true;
        c.BinX0 = x0; c.BinY0 = y0; c.BinX1 = x1; c.BinY1 = y1;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                ref var bin = ref Chunk(x, y, make: true)![InChunk(x, y)];
                if (bin.A == null) bin.A = c;
                else if (bin.B == null) bin.B = c;
                else if (bin.C == null) bin.C = c;
                else
                {
                    if (bin.More == null && !_spareLists.TryPop(out bin.More)) bin.More = new List<Collider>(2);
                    bin.More.Add(c);
                }
            }
    }

    /// <summary>Makes the chunks a collider's current shape will be binned in, so binning it later makes none.</summary>
    public void MakeRoomFor(Collider c)
    {
        var s = c.CachedShape;
        if (s == null || s.IsEmpty) return;
        if (!Range(s.Min, s.Max, -Pad, out int x0, out int y0, out int x1, out int y1) ||
            (long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxBinsPerCollider)
            return;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                Chunk(x, y, make: true);
    }

    public void Remove(Collider c)
    {
        if (c.Oversized) _oversized.Remove(c);
        else if (c.Binned)
        {
            for (int x = c.BinX0; x <= c.BinX1; x++)
                for (int y = c.BinY0; y <= c.BinY1; y++)
                {
                    var chunk = Chunk(x, y, make: false);
                    if (chunk == null) continue;
                    RemoveFrom(ref chunk[InChunk(x, y)], c);
                }
        }
        c.Binned = false;
        c.Oversized = false;
    }

    private void RemoveFrom(ref BinEntry bin, Collider c)
    {
        var more = bin.More;
        if (bin.A == c) bin.A = null;
        else if (bin.B == c) bin.B = null;
        else if (bin.C == c) bin.C = null;
        else
        {
            if (more == null || !more.Remove(c)) return;
            if (more.Count == 0) GiveBack(ref bin);
            return;
        }
        if (more == null) return;
        // one of the rest takes the place left in the bin
        var last = more[^1];
        more.RemoveAt(more.Count - 1);
        if (bin.A == null) bin.A = last;
        else if (bin.B == null) bin.B = last;
        else bin.C = last;
        if (more.Count == 0) GiveBack(ref bin);
    }

    private void GiveBack(ref BinEntry bin)
    {
        _spareLists.Push(bin.More!);
        bin.More = null;
    }

    /// <summary>Re-bins a collider whose shape changed; a move within the same bins costs nothing.</summary>
    public void Update(Collider c)
    {
        var s = c.CachedShape;
        if (c.Binned && !s.IsEmpty && Range(s.Min, s.Max, -Pad, out int x0, out int y0, out int x1, out int y1) &&
            x0 == c.BinX0 && y0 == c.BinY0 && x1 == c.BinX1 && y1 == c.BinY1)
            return;
        Remove(c);
        Insert(c);
    }

    public void Clear()
    {
        _chunks.Clear();
        _lastChunk = null;
        _lastChunkKey = long.MinValue;
        _oversized.Clear();
        _spareLists.Clear();
    }

    /// <summary>
    /// Hands <paramref name="world"/> each binned collider whose bins meet the query bounds (a collider may
    /// come more than once). False when the query is too large or unbounded: the caller scans everything.
    /// </summary>
    public bool ForEachNear(Vector2 min, Vector2 max, int maxBins, PhysicsWorld world)
    {
        if (!Range(min, max, Pad, out int x0, out int y0, out int x1, out int y1)) return false;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > maxBins) return false;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                var chunk = Chunk(x, y, make: false);
                if (chunk == null) continue;
                ref var bin = ref chunk[InChunk(x, y)];
                if (bin.A != null) world.Consider(bin.A);
                if (bin.B != null) world.Consider(bin.B);
                if (bin.C != null) world.Consider(bin.C);
                var more = bin.More;
                if (more == null) continue;
                for (int i = 0; i < more.Count; i++) world.Consider(more[i]);
            }
        for (int i = 0; i < _oversized.Count; i++) world.Consider(_oversized[i]);
        return true;
    }
}
