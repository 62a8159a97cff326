using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A per-renderer flag for the skewed sprite look ("_Skewed").</summary>
public sealed class SkewedProperty : Component
{
    public const string Property = "_Skewed";

    public bool is_skewed;
    public PropertyBlock? block;

    protected override void OnEnable() => ShaderFlag.Write(this, ref block, Property, is_skewed ? 1f : 0f);
}
