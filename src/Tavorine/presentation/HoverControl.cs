using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>A marker left on hover targets; it does nothing itself.</summary>
public sealed class HoverControl : Component
{
}
