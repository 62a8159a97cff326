using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>A marker some tools look for; it does nothing itself.</summary>
public sealed class IgnoreAlt : Component
{
}
