using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A per-renderer flag for sprites that sway in the wind ("_Windy").</summary>
public sealed class WindyProperty : Component
{
    public const string Property = "_Windy";

    public bool is_windy;
    public PropertyBlock? block;

    protected override void OnEnable() => Apply();

    public void SetToggle(bool newValue)
    {
        is_windy = newValue;
        Apply();
    }

    private void Apply() => ShaderFlag.Write(this, ref block, Property, is_windy ? 1f : 0f);
}
