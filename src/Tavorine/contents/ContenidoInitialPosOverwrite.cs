using Engine.Core;

namespace Tavorine.Contents;

/// <summary>The cell under <see cref="overwrite_pos"/> becomes the content's start cell at every placement.</summary>
public sealed class ContenidoInitialPosOverwrite : Component
{
    public Transform? overwrite_pos;

    // detached so the marker stays put while the content moves
    protected override void OnCreate() => overwrite_pos?.SetParent(null, keepWorld: true);
}
