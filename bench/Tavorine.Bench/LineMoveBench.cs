using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Bench;

/// <summary>
/// The line move. The decision (<c>CreateMovementData</c>) and the slide's set-up (with <c>SetMovementDataUp</c>)
/// on one row of 4, 16, 64 or 256 cells: the hero at the rear, a box on every third cell, nothing in the way, so the
/// walk is measured without the feedback a collision starts; beside them, the floor any line walk stands on: an
/// <c>Array.Copy</c> of as many references. And one whole move on a 32 x 32 room: the hero's row slides and wraps,
/// frame by frame until the grid is at rest.
/// </summary>
[MemoryDiagnoser]
public class LineMoveBench
{
    private const int RoomSide = 32;
    private const float Dt = 1f / 60f;

    private EngineHost _host = null!;
    private SlotLine _line = null!;
    private readonly Dictionary<int, List<Slot>> _rows = new();
    private readonly Dictionary<int, object[]> _copyFrom = new();
    private readonly Dictionary<int, object[]> _copyTo = new();
    private Contenido _hero = null!;
    private bool _right;

    [GlobalSetup]
    public void Setup()
    {
        BenchContent.Prepare();
        _host = new EngineHost();
        SoundSystem.Current.Recording.Enabled = false;
        Log.ClearSinks();

        var main = new SceneObject("Main");
        main.SetActive(false);
        _line = main.AddComponent<SlotLine>();
        main.AddComponent<GameMasterManager>();
        main.AddComponent<AudioController>();
        main.AddComponent<CustomResources>();
        main.AddComponent<CameraFollow>();

        // the rows of the decision benchmarks lie below the room, one per length
        int y = -2;
        foreach (int n in new[] { 4, 16, 64, 256 })
        {
            _copyFrom[n] = new object[n];
            _copyTo[n] = new object[n];
            for (int i = 0; i < n; i++) _copyFrom[n][i] = new object();
            _rows[n] = BenchRooms.Area($"Row {n}", new Vector3(0, y, 0), n, 1, (x, _) => x == 0 ? "hero" : x % 3 == 1 ? "box" : null);
            y -= 2;
        }
        var room = BenchRooms.Area("Room", new Vector3(0, RoomSide + 2, 0), RoomSide, RoomSide,
            (x, r) => x == 0 && r == 0 ? "hero" : (x + r) % 3 == 1 ? "box" : x == 5 && r > 3 && r % 4 == 0 ? "pillar" : null);
        main.SetActive(true);
        foreach (var c in SceneQuery.FindAll<Contenido>()) c.PlaceHere();
        // the room's hero is the one in control; placed again, she makes her room the shown one
        _hero = room[0].myContenido!;
        _line.mainObj = _hero;
        _hero.PlaceHere(room[0]);
        _host.StepFrames(2, Dt);

        // the copy's arrays and the rows live as long as a game's cells do: in the oldest generation, so the copy
        // always pays the write barrier's marking of old memory. Left where the set-up made them, they land there
        // after a number of collections that depends on the run, and the copy's time jumped between about 34 and
        // 55 ns from one run to the next
        for (int i = 0; i < 3 && GC.GetGeneration(_copyTo[64]) < GC.MaxGeneration; i++)
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    [Arguments(4)]
    [Arguments(16)]
    [Arguments(64)]
    [Arguments(256)]
    public object ArrayCopy(int cells)
    {
        var to = _copyTo[cells];
        Array.Copy(_copyFrom[cells], to, cells);
        return to;
    }

    [Benchmark]
    [Arguments(4)]
    [Arguments(16)]
    [Arguments(64)]
    [Arguments(256)]
    public bool Decision(int cells)
    {
        var md = _line.CreateMovementData(_rows[cells], MathX.Right, false);
        bool blocked = md.movement_blocked;
        _line.ReleaseMovementData(ref md);
        return blocked;
    }

    [Benchmark]
    [Arguments(4)]
    [Arguments(16)]
    [Arguments(64)]
    [Arguments(256)]
    public int SlideSetUp(int cells)
    {
        var md = _line.CreateMovementData(_rows[cells], MathX.Right, false);
        _line.SetMovementDataUp(ref md);
        int n = md.only_tile.Count;
        _line.ReleaseMovementData(ref md);
        return n;
    }

    /// <summary>One move of the hero's row in the 32 x 32 room, to its end (right and left by turns, so the room stays as it is).</summary>
    [Benchmark]
    public int WholeMoveOn32x32()
    {
        var dir = (_right = !_right) ? MathX.Right : MathX.Left;
        _line.last_input_direction = dir;
        _line.movement_blocked_this_frame = false;
        _line.MoveInit(_hero.mySlot, dir, true);
        int frames = 0;
        while (_line.on_movement && frames < 120)
        {
            _host.Step(Dt);
            frames++;
        }
        return frames;
    }
}
