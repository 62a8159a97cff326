using Engine.Core;
using Engine.Input;
using Tavorine.Grid;
using Tavorine.Tests.Flow;

namespace Tavorine.Tests.Frames;

/// <summary>The demo room at rest and while its lines slide, after the pools have warmed.</summary>
// counted alone, after the parallel tests: a machine saturated by them delays the JIT and the workers' answers
// into the counted frames
[Collection(ProcessWide.Name)]
public class RoomFrameAllocationTests : FlowTest
{
    private Keyboard _keys = null!;

    /// <summary>One press of <paramref name="key"/> and the frames until the grid is at rest again, each frame's bytes when counted.</summary>
    private List<long> Move(Key key, bool count = true)
    {
        var bytes = new List<long>();
        void Step()
        {
            if (count) bytes.Add(FrameBytes.Of(() => Frame()));
            else Frame();
        }
        _keys.Raw.SetKey(key, true);
        Step();
        _keys.Raw.SetKey(key, false);
        for (int i = 0; i < 60 && (SlotLine.instance!.isBusy() || i < 2); i++) Step();
        return bytes;
    }

    [Fact]
    public void The_room_at_rest_and_the_frames_of_a_slide_allocate_nothing_once_warm()
    {
        NewGame();
        _keys = Host.GetSystem<InputSystem>().Keyboard;
        for (int i = 0; i < 4; i++) Move(i % 2 == 0 ? Key.RightArrow : Key.LeftArrow, count: false);
        FrameBytes.WarmUp(() => Frame());
        using var exact = AllocationCount.Exact();

        var idle = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            var cost = FrameBytes.Measure(() => Frame(), Host);
            if (cost.Bytes != 0) idle.Add($"frame {i}: {cost}");
        }
        Assert.True(idle.Count == 0, "idle frames in the meadow allocated: " + string.Join(", ", idle));

        // the sounds' play log is the tests' record (the game switches it off), and its growth is not the move's
        Engine.Audio.SoundSystem.Current.Recording.Enabled = false;
        for (int m = 0; m < 4; m++)
        {
            var hero = Hero.Transform.Position;
            var frames = Move(m % 2 == 0 ? Key.RightArrow : Key.LeftArrow);
            Assert.NotEqual(hero, Hero.Transform.Position); // it was a slide, not a refusal
            // no frame of a move allocates, its start and its end (the hand-over and the physics wait) included
            var sliding = frames.Select((b, i) => (b, i)).Where(f => f.b != 0).ToList();
            Assert.True(sliding.Count <= 3, $"move {m}: {sliding.Count} of {frames.Count} frames allocated: {string.Join(", ", sliding.Select(f => $"#{f.i} {f.b} B"))}");
            Assert.True(frames.Sum() <= MoveBudget, $"move {m} allocated {frames.Sum()} B, over {MoveBudget} B");
        }
    }

    // what one whole move in the meadow still allocates: nothing; its fades, tweens, wrap copies, line records, sounds,
    // sequence, routines, steps and the framing check after it come from pools or are kept for the next move
    private const long MoveBudget = 0;
}
