using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Physics;

namespace Tavorine.Bench;

/// <summary>
/// The grid's cell look-up: 0.25 boxes on layer 13 within z ± 0.525, over a 32 x 32 lattice of cells with
/// a content collider (layer 14) on every third cell. Each invocation runs 10,000 look-ups; the query path
/// must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const int Side = 32;
    private const int Queries = 10_000;
    private const int CellMask = 1 << 13;

    private EngineHost _host = null!;
    private Vector2[] _points = null!;
    private readonly List<Transform> _contents = new();
    private readonly List<Collider> _hits = new();
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var root = new SceneObject("Cells");
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                var cell = new SceneObject($"Cell {x},{y}") { Layer = 13 };
                cell.Transform.SetParent(root.Transform, keepWorld: false);
                cell.Transform.LocalPosition = new Vector3(x, y, 0);
                cell.AddComponent<BoxCollider>();
                if ((x + y * Side) % 3 != 0) continue;
                var content = new SceneObject($"Content {x},{y}") { Layer = 14 };
                content.Transform.Position = new Vector3(x, y, 0);
                content.AddComponent<PhysicsBody>();
                content.AddComponent<BoxCollider>().Size = new Vector2(0.8f);
                _contents.Add(content.Transform);
            }

        // cell centres, plus some half-unit boundaries and misses off the lattice
        var rng = new Random(1);
        _points = new Vector2[Queries];
        for (int i = 0; i < Queries; i++)
        {
            var p = new Vector2(rng.Next(-1, Side + 1), rng.Next(-1, Side + 1));
            if (i % 16 == 0) p.X += 0.5f;
            _points[i] = p;
        }
        SlotLookups(); // warm the caches and bins
        SlotLookupsWhileContentsSlide();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>10,000 first-hit look-ups on a lattice that does not move.</summary>
    [Benchmark(Baseline = true)]
    public int SlotLookups()
    {
        int found = 0;
        var size = new Vector2(0.25f);
        for (int i = 0; i < _points.Length; i++)
            if (PhysicsQuery.OverlapBox(_points[i], size, 0f, CellMask, -0.525f, 0.525f) != null) found++;
        return found;
    }

    /// <summary>Ten frames of a slide: every content moves a tenth of a cell, then 1,000 look-ups per frame.</summary>
    [Benchmark]
    public int SlotLookupsWhileContentsSlide()
    {
        int found = 0;
        var size = new Vector2(0.25f);
        for (int f = 0; f < 10; f++)
        {
            _frame++;
            float dx = (_frame % 20 < 10 ? 0.1f : -0.1f);
            for (int c = 0; c < _contents.Count; c++) _contents[c].Position += new Vector3(dx, 0, 0);
            for (int i = f * 1000; i < (f + 1) * 1000; i++)
                if (PhysicsQuery.OverlapBox(_points[i], size, 0f, CellMask | (1 << 14), -0.525f, 0.525f) != null) found++;
        }
        return found;
    }

    /// <summary>10,000 all-hits look-ups into one reused list.</summary>
    [Benchmark]
    public int SlotLookupsAllHits()
    {
        int found = 0;
        var size = new Vector2(0.25f);
        for (int i = 0; i < _points.Length; i++)
            found += PhysicsQuery.OverlapBoxAll(_points[i], size, 0f, CellMask, _hits, -0.525f, 0.525f);
        return found;
    }
}
