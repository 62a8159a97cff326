/*
 * Runs the canvas for three frames and expects no logged warning or error, and the title page
 * showing.
 */
using Engine.Core;
using Tavorine.Shell.Menus;

namespace Tavorine.Tests.Menus;

public class CanvasSmokeTests : MenuTest
{
    [Fact]
    public void The_canvas_loads_and_opens_the_title()
    {
        Frames(3);
        Assert.Empty(LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.Equal("Title Page", CurrentPage);
    }
}
