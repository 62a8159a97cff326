/*
 * Writes offset to the shader property through ShaderFlag on each enable and each SetOffset call,
 * keeping the property block in a field between writes.
 */
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A per-renderer depth offset read by the sprite shaders ("_ZOffset").</summary>
public sealed class OffsetProperty : Component
{
    public const string Property = "_ZOffset";

    /// <summary>
    /// Changing this directly shows only at the next enable or SetOffset.
    /// </summary>
    public float offset;
    public PropertyBlock? block;

    protected override void OnEnable() => Apply();

    public void SetOffset(float new_offset)
    {
        offset = new_offset;
        Apply();
    }

    private void Apply() => ShaderFlag.Write(this, ref block, Property, offset);
}
