using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>A clip picker for tiles whose playing was never settled: it plays nothing and says so.</summary>
public sealed class RandomTileSFX : RandomAudioSelector
{
    public override void Execute() =>
        Log.Error($"RandomTileSFX '{SceneObject.Path}': playing is not implemented; nothing plays.", this);
}
