using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>The one marker of the world's origin, for lining up rooms while building them.</summary>
public sealed class AbsoluteZero : SceneSingleton<AbsoluteZero>
{
}
