using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Desktop;

/// <summary>What the runner has set up when the game boots.</summary>
public sealed record GameBootContext(EngineHost Host, RunnerOptions Options, string ContentDirectory, SpriteSheet Sprites)
{
    public bool Headless => Options.Headless;
}
