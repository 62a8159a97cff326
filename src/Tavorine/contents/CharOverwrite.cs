using Engine.Core;

namespace Tavorine.Contents;

/// <summary>Per-form overrides of the hero; <see cref="shakeGround"/> makes every move shake the ground.</summary>
public sealed class CharOverwrite : Component
{
    public bool shakeGround;
}
