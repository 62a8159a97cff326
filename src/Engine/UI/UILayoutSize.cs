using Engine.Core;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>The size a <see cref="UIStackLayout"/> gives this element; a negative value means "not set".</summary>
public sealed class UILayoutSize : Component
{
    [Serialized] public float PreferredWidth { get; set; } = -1f;
    [Serialized] public float PreferredHeight { get; set; } = -1f;

    /// <summary>The parent's layout leaves this element to its own anchors.</summary>
    [Serialized] public bool IgnoreLayout { get; set; }

    protected override void OnCreate() => UIRect.Of(SceneObject);
}
