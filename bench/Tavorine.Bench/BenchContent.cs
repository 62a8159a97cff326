using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Bench;

/// <summary>What a benchmark of the game's content needs before its first host: the game's types, a sprite of each name and the animators.</summary>
internal static class BenchContent
{
    public static void Prepare()
    {
        GameTypes.Register();
        foreach (var d in SpriteDefinitionReader.LoadDirectory(Path.Combine(ContentRoot.Path, "sprites")))
            if (!SpriteRegistry.Contains(d.Name)) SpriteRegistry.Register(new Sprite(d.Name, 64, 64));
        GameAnimators.Load(ContentRoot.Path);
    }
}
