using Engine.Desktop;

namespace Tavorine.Desktop.Tests;

/// <summary>The game's content folder and its fonts, as the runner finds them.</summary>
internal static class TestPaths
{
    public static string Content => Engine.Scenes.ContentRoot.Path;

    public static string Fonts => Path.Combine(Content, FontLibrary.ContentFolder);
}
