using Engine.Rendering;

namespace Tavorine.Tests.Fixtures;

/// <summary>Placeholder sprites under every name the game's content defines (the desktop draws them for real).</summary>
public static class TestSprites
{
    // read from content/sprites, so a sprite added there is known to the tests without a list kept by hand
    public static readonly string[] Names = SpriteDefinitionReader
        .LoadDirectory(System.IO.Path.Combine(TestContent.GameContentRoot, "sprites"))
        .Select(d => d.Name).Distinct().ToArray();

    private static readonly Lazy<int> _animators = new(() => Tavorine.GameAnimators.Load(TestContent.GameContentRoot));

    public static void EnsureRegistered()
    {
        foreach (var n in Names)
            if (!SpriteRegistry.Contains(n)) SpriteRegistry.Register(new Sprite(n, 100, 100));
        // the game's animator controllers, read once their sprites are known
        _ = _animators.Value;
    }
}
