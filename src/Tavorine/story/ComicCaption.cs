using Engine.Core;
using Engine.UI;

namespace Tavorine.Story;

/// <summary>
/// A comic panel's caption: drawn at its panel picture's alpha, so the words come in with the picture and a panel
/// not shown yet keeps its text hidden too.
/// </summary>
public sealed class ComicCaption : Component
{
    /// <summary>The panel picture; the nearest image above this object when not set.</summary>
    public UIImage? picture;

    private UIText? _text;

    protected override void OnEnable()
    {
        _text ??= GetComponent<UIText>();
        if (!picture.IsAlive())
            for (var t = Transform.Parent; t != null && picture == null; t = t.Parent) picture = t.SceneObject.GetComponent<UIImage>();
        Follow();
    }

    protected override void OnAfterFrame() => Follow();

    private void Follow()
    {
        if (_text != null && picture.IsAlive()) _text.Color = _text.Color.WithAlpha(picture!.Color.A);
    }
}
