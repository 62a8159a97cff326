using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Hides every sprite of its object and children when it is made (authoring sprites that must not show in play).</summary>
public sealed class DisableOnAwake : Component
{
    protected override void OnCreate()
    {
        foreach (var r in SceneObject.GetComponentsInChildren<SpriteRenderer>(true)) r.Enabled = false;
    }
}
