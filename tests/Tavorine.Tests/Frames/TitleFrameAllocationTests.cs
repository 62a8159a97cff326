using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Frames;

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
        // the title is at rest once the settings record has been read (an answer from a worker) and shown
        Assert.True(Host.StepUntil(() => LogSink.Messages().Any(m => m.StartsWith("CONFIG LOAD ENDS", StringComparison.Ordinal)), 900),
            "the settings record was never read");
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
