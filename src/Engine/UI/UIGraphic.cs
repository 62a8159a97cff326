using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Something an interface element draws: an image or a text. It fills its object's <see cref="UIRect"/>. With
/// <see cref="PointerTarget"/> it catches the pointer for the nearest handler above it (a button, a scroll view).
/// </summary>
public abstract class UIGraphic : Component
{
    internal UISelectable? TintOwner;

    [Serialized] public Color Color { get; set; } = Color.White;

    /// <summary>Catches pointer hits; off for decoration the pointer should pass through.</summary>
    [Serialized] public bool PointerTarget { get; set; } = true;

    public UIRect Rect => UIRect.Of(SceneObject);

    /// <summary>The state colour of the selectable that uses this graphic as its target (white when none).</summary>
    public Color StateTint => TintOwner is { } s && s.IsActiveAndEnabled && s.TargetGraphic == this ? s.CurrentTint : Color.White;

    protected override void OnCreate() => UIRect.Of(SceneObject);

    /// <summary>Adds this graphic's draw commands for its placement, with the canvas groups' alpha above it.</summary>
    internal abstract void Emit(List<UIDrawCommand> into, in UIPlacement place, float groupAlpha, Rect clip, bool clipped);

    internal Color FinalColor(Color c, float groupAlpha)
    {
        var t = StateTint;
        var r = c * t;
        r.A *= groupAlpha;
        return r;
    }
}
