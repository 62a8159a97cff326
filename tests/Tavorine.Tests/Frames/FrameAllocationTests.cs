using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Tests.Fixtures;
using Tavorine.Tests.Flow;

namespace Tavorine.Tests.Frames;

/// <summary>Bytes the frame thread allocates per frame, counted on the thread that steps the host.</summary>
internal static class FrameBytes
{
    public static long Of(Action frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Steps until <paramref name="quiet"/> frames in a row allocate nothing, or gives up after <paramref name="max"/>:
    /// first frames run code the JIT has not optimised yet, and that code may box where the optimised code does not.
    /// </summary>
    public static void WarmUp(Action frame, int quiet = 60, int max = 3000)
    {
        int run = 0;
        for (int i = 0; i < max && run < quiet; i++) run = Of(frame) == 0 ? run + 1 : 0;
    }
}

/// <summary>The title screen at rest allocates nothing per frame.</summary>
public class TitleFrameAllocationTests : GridTest
{
    public TitleFrameAllocationTests()
    {
        foreach (var n in Tavorine.Tests.Menus.MenuTest.UiSprites.Append("rail-track"))
            if (!SpriteRegistry.Contains(n)) SpriteRegistry.Register(new Sprite(n, 96, 40));
    }

    [Fact]
    public void The_title_menu_at_rest_allocates_nothing_per_frame()
    {
        SceneFlow.LoadSingle(1);
        Frames(120);
        FrameBytes.WarmUp(() => Frame());
        var heavy = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long bytes = FrameBytes.Of(() => Frame());
            if (bytes != 0) heavy.Add($"frame {i}: {bytes} B");
        }
        Assert.True(heavy.Count == 0, "frames on the title allocated: " + string.Join(", ", heavy));
    }
}

/// <summary>The demo room at rest and while its lines slide, after the pools have warmed.</summary>
public class RoomFrameAllocationTests : FlowTest
{
    private Keyboard _keys = null!;

    /// <summary>One press of <paramref name="key"/> and the frames until the grid is at rest again, each frame's bytes.</summary>
    private List<long> Move(Key key)
    {
        var bytes = new List<long>();
        _keys.Raw.SetKey(key, true);
        bytes.Add(FrameBytes.Of(() => Frame()));
        _keys.Raw.SetKey(key, false);
        for (int i = 0; i < 60 && (SlotLine.instance!.isBusy() || i < 2); i++) bytes.Add(FrameBytes.Of(() => Frame()));
        return bytes;
    }

    [Fact]
    public void The_room_at_rest_and_the_frames_of_a_slide_allocate_nothing_once_warm()
    {
        NewGame();
        _keys = Host.GetSystem<InputSystem>().Keyboard;
        for (int i = 0; i < 4; i++) Move(i % 2 == 0 ? Key.RightArrow : Key.LeftArrow);
        FrameBytes.WarmUp(() => Frame());

        var idle = new List<string>();
        for (int i = 0; i < 300; i++)
        {
            long b = FrameBytes.Of(() => Frame());
            if (b != 0) idle.Add($"frame {i}: {b} B");
        }
        Assert.True(idle.Count == 0, "idle frames in the meadow allocated: " + string.Join(", ", idle));

        for (int m = 0; m < 4; m++)
        {
            var hero = Hero.Transform.Position;
            var frames = Move(m % 2 == 0 ? Key.RightArrow : Key.LeftArrow);
            Assert.NotEqual(hero, Hero.Transform.Position); // it was a slide, not a refusal
            // the move's start and its end (the hand-over and the physics wait after it) are where a move still
            // allocates; every frame the tiles only travel is free
            var sliding = frames.Select((b, i) => (b, i)).Where(f => f.b != 0).ToList();
            Assert.True(sliding.Count <= 3, $"move {m}: {sliding.Count} of {frames.Count} frames allocated: {string.Join(", ", sliding.Select(f => $"#{f.i} {f.b} B"))}");
            Assert.True(frames.Sum() <= MoveBudget, $"move {m} allocated {frames.Sum()} B, over {MoveBudget} B");
        }
    }

    // what one whole move in the meadow still allocates (tween handles, routines, wrap copies, sounds)
    private const long MoveBudget = 16 * 1024;
}
