using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>An alpha kept with the object for tools; it does nothing itself.</summary>
public sealed class OverwriteAlpha : Component
{
    public float alpha;
}
