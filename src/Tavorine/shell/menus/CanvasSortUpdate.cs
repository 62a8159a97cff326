using Engine.Core;
using Engine.UI;
using Tavorine.Shell.Flow;

namespace Tavorine.Shell.Menus;

/// <summary>Puts its canvas above the game's other interface while the menus are in front (before a game, and while paused).</summary>
public sealed class CanvasSortUpdate : Component
{
    public const int FrontOrder = 3;

    public UICanvas? myCanvas;
    public int current_order = -1;

    protected override void OnFirstFrame()
    {
        myCanvas ??= GetComponent<UICanvas>();
        Apply(force: true);
    }

    protected override void OnFrame() => Apply(force: false);

    private void Apply(bool force)
    {
        var master = GameMasterManager.instance;
        bool started = master.IsAlive() && master.game_started;
        int order = !started || MenuController.onPause ? FrontOrder : 0;
        if (!force && order == current_order) return;
        current_order = order;
        if (myCanvas.IsAlive()) myCanvas.SortOrder = order;
    }
}
