using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Shell.Flow;

namespace Tavorine.Tests.Flow;

/// <summary>What the screen shows of the dream room, wherever the hero stands in it.</summary>
public class RoomFramingTests : FlowTest
{
    [Theory]
    [InlineData(-9, -5)]   // the corridor's east end, where she comes in from the meadow
    [InlineData(-15, -5)]  // the corridor's west end, below the room
    [InlineData(-20, 0)]   // the room's top-left corner
    [InlineData(-16, -4)]  // the room's bottom-right, beside the corridor
    public void The_dream_room_shows_whole_with_its_candles_and_little_empty_sky(int x, int y)
    {
        NewGame();
        WalkTo(-9, -5);
        if ((x, y) != (-9, -5)) WalkTo(x, y);
        var cam = Camera.Main!;
        cam.AspectOverride = 16f / 9f;
        Frames(120);

        var room = AreaNamed("Dream Room");
        Assert.Same(room, Area.active_area);
        var cells = room.all_my_slots.Select(s => s.Transform.Position).ToArray();
        // each cell whole, and the candles' flames above the top row
        var view = cam.ViewRect;
        foreach (var p in cells)
            foreach (var corner in new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f) })
                Assert.True(view.Contains(new Vector2(p.X, p.Y) + corner), $"cell ({p.X}, {p.Y}) is cut off by the view {view.Min}..{view.Max}");
        var flames = room.scenery!.Children.Where(t => t.Name.StartsWith("candle", StringComparison.Ordinal)).Select(t => t.GetChild(0).Position).ToArray();
        Assert.Equal(2, flames.Length);
        foreach (var f in flames)
            Assert.True(view.Contains(new Vector2(f.X, f.Y + 0.3f)), $"the flame at ({f.X}, {f.Y}) is cut off by the view {view.Min}..{view.Max}");

        // the room fills the screen: at most two fifths of the height and of the width are empty around it
        float top = flames.Max(f => f.Y) + 0.3f, bottom = cells.Min(c => c.Y) - 0.5f;
        float left = MathF.Min(cells.Min(c => c.X) - 0.5f, flames.Min(f => f.X) - 0.3f), right = cells.Max(c => c.X) + 0.5f;
        Assert.InRange((top - bottom) / view.Height, 0.6f, 1f);
        Assert.InRange((right - left) / view.Width, 0.6f, 1f);
    }
}
