using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Settings for an element and everything under it: <see cref="Alpha"/> multiplies down the tree, a group that
/// is not <see cref="Interactable"/> makes every selectable under it non-interactable, and one that does not
/// <see cref="BlocksPointer"/> lets the pointer pass through its elements to whatever is below. Alpha does not
/// change hits: an invisible group that still blocks keeps catching the pointer.
/// </summary>
public sealed class UIGroup : Component
{
    private float _alpha = 1f;

    [Serialized]
    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    [Serialized] public bool Interactable { get; set; } = true;
    [Serialized] public bool BlocksPointer { get; set; } = true;

    /// <summary>Groups above this one are not applied here or below.</summary>
    [Serialized] public bool IgnoreParentGroups { get; set; }

    protected override void OnCreate() => UIRect.Of(SceneObject);
}
