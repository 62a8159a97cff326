using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Frames;

/// <summary>The title screen at rest allocates nothing per frame.</summary>
// counted alone, after the parallel tests: a machine saturated by them delays the JIT and the workers' answers
// into the counted frames
[Collection(ProcessWide.Name)]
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
        // the title is at rest once the settings record has been read (an answer from a worker) and shown
        Assert.True(Host.StepUntil(() => LogSink.Messages().Any(m => m.StartsWith("CONFIG LOAD ENDS", StringComparison.Ordinal)), 900),
            "the settings record was never read");
        Frames(120);
        // a store answer handed over from a worker lands in one frame at a time that depends on the machine; such a
        // frame is an event, not the title at rest, so a window that met one is counted once more after settling
        var first = CountedWindow();
        var second = first.Count == 0 ? first : CountedWindow();
        Assert.True(second.Count == 0, "frames on the title allocated: " + string.Join(", ", first)
            + "; after settling again: " + string.Join(", ", second));
    }

    private List<string> CountedWindow()
    {
        FrameBytes.WarmUp(() => Frame());
        using var exact = AllocationCount.Exact();
        var heavy = new List<string>();
        int logged = LogSink.Entries.Count;
        for (int i = 0; i < 300; i++)
        {
            var cost = FrameBytes.Measure(() => Frame(), Host);
            var entries = LogSink.Entries;
            // what the frame logged tells what woke up in it
            if (cost.Bytes != 0) heavy.Add($"frame {i}: {cost} [{string.Join(" / ", entries.Skip(logged).Select(e => e.Message))}]");
            logged = entries.Count;
        }
        return heavy;
    }
}
