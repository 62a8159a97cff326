using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Bench;

/// <summary>
/// Finds in a 128 x 128 room with a box on every third cell: the boxes over the loaded scenes (all, and the first),
/// and the cells below the room's holder. "shuffled" moves a tenth of the cells to other places among their
/// siblings first, so the candidates no longer join in the order a walk meets them and must be sorted.
/// </summary>
[MemoryDiagnoser]
public class FindBench
{
    [Params("as built", "shuffled")]
    public string Order { get; set; } = "as built";

    private EngineHost _host = null!;
    private SceneObject _holder = null!;
    private readonly List<Slot> _cells = new();

    [GlobalSetup]
    public void Setup()
    {
        BenchContent.Prepare();
        _host = new EngineHost();
        SoundSystem.Current.Recording.Enabled = false;
        Log.ClearSinks();
        var room = BenchRooms.Area("Room", new Vector3(0, 128, 0), 128, 128, (x, r) => (x + r) % 3 == 1 ? "box" : null);
        _holder = room[0].SceneObject.Transform.Parent!.SceneObject;
        if (Order == "shuffled")
        {
            var rnd = new Random(7);
            int n = _holder.Transform.ChildCount;
            for (int i = 0; i < n / 10; i++) _holder.Transform.GetChild(rnd.Next(n)).SetSiblingIndex(rnd.Next(n));
        }
        _host.StepFrames(2, 1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int FindAllBoxes() => SceneQuery.FindAll<Contenido>().Length;

    [Benchmark]
    public bool FindFirstBox() => SceneQuery.FindFirst<Contenido>() != null;

    [Benchmark]
    public int CellsBelowHolder()
    {
        _cells.Clear();
        _holder.GetComponentsInChildren(_cells);
        return _cells.Count;
    }
}
