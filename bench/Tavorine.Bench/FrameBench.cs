using BenchmarkDotNet.Attributes;
using Engine.Audio;
using Engine.Core;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Bench;

/// <summary>
/// Whole frames of the demo world as a player has it: the main scene and the valley, started at once, standing in
/// the meadow. Idle, and sliding: the hero's row goes right and left by turns, a new press as soon as the grid
/// is at rest, so the mean is over the frames of a move and its start and end.
/// </summary>
[MemoryDiagnoser]
public class FrameBench
{
    private const float Dt = 1f / 60f;

    private EngineHost _host = null!;
    private Keyboard _keys = null!;
    private Key? _held;
    private bool _right;

    [GlobalSetup]
    public void Setup()
    {
        BenchContent.Prepare();
        _host = new EngineHost();
        SoundSystem.Current.Recording.Enabled = false;
        Log.ClearSinks();
        GameRandom.Seed(7);
        SceneFlow.SceneLoaded += (scene, _) =>
        {
            if (scene.BuildIndex != 1) return;
            foreach (var quick in SceneQuery.FindAll<QuickStart>(includeInactive: true)) quick.Enabled = true;
            // frames of play: the new game goes straight in, without its opening comic
            foreach (var master in SceneQuery.FindAll<GameMasterManager>(includeInactive: true)) master.new_game_comic = null;
        };
        var op = SceneFlow.LoadSingle(1);
        _host.Step(Dt);
        if (op.Error != null) throw new InvalidOperationException($"The main scene did not load: {op.Error.Message}");
        bool playing = _host.StepUntil(() => GameMasterManager.instance.IsAlive() && GameMasterManager.instance!.game_started
            && Area.active_area.IsAlive() && !Area.active_area!.currently_loading && !SlotLine.instance!.MovementBlocked(), 900, Dt);
        if (!playing) throw new InvalidOperationException("The demo world did not start.");
        _keys = _host.GetSystem<InputSystem>().Keyboard;
        // warm: a few moves, so the pools hold what a move needs
        for (int i = 0; i < 240; i++) SlidingFrame();
        _host.StepFrames(60, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public long IdleFrame()
    {
        if (_held is { } up) { _keys.Raw.SetKey(up, false); _held = null; }
        _host.Step(Dt);
        return _host.FrameCount;
    }

    [Benchmark]
    public long SlidingFrame()
    {
        if (_held is { } up)
        {
            _keys.Raw.SetKey(up, false);
            _held = null;
        }
        else if (!SlotLine.instance!.isBusy())
        {
            var down = (_right = !_right) ? Key.RightArrow : Key.LeftArrow;
            _keys.Raw.SetKey(down, true);
            _held = down;
        }
        _host.Step(Dt);
        return _host.FrameCount;
    }
}
