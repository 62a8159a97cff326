/*
 * Drives OrbaluxDeepLinkHandler through AppState, which reports the launch address and later
 * links. The handler stores the full link in deeplinkURL but logs a redacted form, and only one
 * handler stays alive as the static Instance. The order of calls matters: a launch address has to
 * be reported before the handler is created, a later link after it.
 */
using Engine.Core;
using Tavorine.Platform;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.PlatformSdk;

/// <summary>The handler of the links the system opens the game through.</summary>
[Collection(ProcessWide.Name)]
public class DeepLinkHandlerTests : GridTest
{
    private static OrbaluxDeepLinkHandler NewHandler(string name) => new SceneObject(name).AddComponent<OrbaluxDeepLinkHandler>();

    [Fact]
    public void Started_without_a_link_it_holds_none_and_a_later_link_replaces_it()
    {
        var handler = NewHandler("Links");
        // "[none]" is the value held before any link has arrived.
        Assert.Equal("[none]", handler.deeplinkURL);
        Assert.Same(handler, OrbaluxDeepLinkHandler.Instance);

        AppState.ReportDeepLink("tavorine://open/lake");
        Assert.Equal("tavorine://open/lake", handler.deeplinkURL);
        AppState.ReportDeepLink("tavorine://open/meadow?code=1234");
        Assert.Equal("tavorine://open/meadow?code=1234", handler.deeplinkURL);
        // The stored link keeps its code, while the log must show only the part before the query.
        Assert.Contains(LogSink.Entries, e => e.Message == "deeplinkURL = tavorine://open/meadow?[redacted]");
        Assert.DoesNotContain(LogSink.Entries, e => e.Message.Contains("1234", StringComparison.Ordinal));
    }

    [Fact]
    public void The_launch_address_is_handled_and_a_second_handler_removes_itself()
    {
        AppState.ReportLaunchAddress("tavorine://open/lake#step");
        var first = NewHandler("First");
        Assert.Equal("tavorine://open/lake#step", first.deeplinkURL);

        var second = NewHandler("Second");
        // The surplus handler's removal is checked after a frame has run; it has still logged its
        // awake message, hence the count of 2.
        Frame();
        Assert.True(second.SceneObject.IsDestroyed);
        Assert.Same(first, OrbaluxDeepLinkHandler.Instance);
        Assert.Equal("tavorine://open/lake#step", first.deeplinkURL);
        Assert.Equal(2, LogSink.Entries.Count(e => e.Message == "OrbaluxDeepLinkHandler awake"));

        // the one left still hears later links
        AppState.ReportDeepLink("tavorine://open/reeds");
        Assert.Equal("tavorine://open/reeds", first.deeplinkURL);
    }

    /// <summary>
    /// Everything after the first "?" or "#" is replaced and the mark itself kept. A line break
    /// becomes "?", so that a link cannot start a log line of its own.
    /// </summary>
    [Theory]
    [InlineData("tavorine://open/lake", "tavorine://open/lake")]
    [InlineData("https://example.org/p?token=secret&x=1", "https://example.org/p?[redacted]")]
    [InlineData("tavorine://a#frag", "tavorine://a#[redacted]")]
    [InlineData("tavorine://a\nb", "tavorine://a?b")]
    [InlineData("", "")]
    public void A_link_is_logged_without_its_query_or_fragment(string url, string logged) =>
        Assert.Equal(logged, OrbaluxDeepLinkHandler.Redacted(url));
}
