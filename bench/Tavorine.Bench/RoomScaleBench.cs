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
/// What a room's size costs: an idle frame, and one whole move of the hero's row (to rest, frame by frame), in
/// rooms of 8 x 6, 32 x 32 and 128 x 128 grass cells with a box on every third cell. A lean grid pays for what
/// moves, not for what is there: the idle frame should not grow with the room, the move with its line's length.
/// </summary>
[MemoryDiagnoser]
public class RoomScaleBench
{
    private const float Dt = 1f / 60f;

    [Params("8x6", "32x32", "128x128")]
    public string Room { get; set; } = "8x6";

    private EngineHost _host = null!;
    private SlotLine _line = null!;
    private Contenido _hero = null!;
    private bool _right;

    [GlobalSetup]
    public void Setup()
    {
        var size = Room.Split('x');
        int w = int.Parse(size[0]), h = int.Parse(size[1]);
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
        var room = BenchRooms.Area("Room", new Vector3(0, h, 0), w, h,
            (x, r) => x == 0 && r == 0 ? "hero" : (x + r) % 3 == 1 ? "box" : null);
        main.SetActive(true);
        foreach (var c in SceneQuery.FindAll<Contenido>()) c.PlaceHere();
        _hero = room[0].myContenido!;
        _line.mainObj = _hero;
        _hero.PlaceHere(room[0]);
        _host.StepFrames(2, Dt);
        // a few moves first, so the pools hold what a move needs
        for (int i = 0; i < 4; i++) WholeMove();
        _host.StepFrames(30, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public long IdleFrame()
    {
        _host.Step(Dt);
        return _host.FrameCount;
    }

    /// <summary>One move of the hero's row, right and left by turns so the room stays as it is.</summary>
    [Benchmark]
    public int WholeMove()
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
