using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>
/// The dark sheet behind the menu pages: see-through over a paused game, so the room stays in view, and opaque
/// before a game has started, when all that stands behind it is the hero waiting off the grid.
/// </summary>
public sealed class MenuBackdrop : Component
{
    public float in_game_alpha = 0.82f;
    public float title_alpha = 1f;

    private UIImage? _image;

    protected override void OnEnable() => Apply();

    protected override void OnFrame() => Apply();

    private void Apply()
    {
        if (!_image.IsAlive()) _image = GetComponent<UIImage>();
        if (_image == null) return;
        bool inGame = GameMasterManager.instance.IsAlive() && GameMasterManager.instance.game_started;
        float a = inGame ? in_game_alpha : title_alpha;
        if (_image.Color.A != a) _image.Color = _image.Color.WithAlpha(a);
    }
}
