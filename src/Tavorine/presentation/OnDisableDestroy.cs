using Engine.Core;

namespace Tavorine.Presentation;

/// <summary>Its object goes for good the first time it is switched off after having been on.</summary>
public sealed class OnDisableDestroy : Component
{
    public bool has_been_enabled;

    protected override void OnEnable() => has_been_enabled = true;

    protected override void OnDisable()
    {
        if (has_been_enabled) SceneObject.Destroy(SceneObject);
    }
}
