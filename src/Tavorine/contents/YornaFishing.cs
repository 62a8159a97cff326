/*
 * Polls SlotLine's is_fishing each frame and switches the props to match, calling SetActive only
 * where the current state differs.
 */
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;

namespace Tavorine.Contents;

/// <summary>Shows the fishing props while the hero fishes, on the side she faces.</summary>
public sealed class YornaFishing : Component
{
    public SceneObject? fishing_parent;
    public SceneObject? fish_left;
    public SceneObject? fish_right;
    public SpriteRenderer? yorna_renderer;

    protected override void OnFrame()
    {
        var line = SlotLine.instance;
        bool fishing = line.IsAlive() && line.is_fishing;
        if (!fishing)
        {
            if (fishing_parent.IsAlive() && fishing_parent.ActiveSelf) fishing_parent.SetActive(false);
            return;
        }
        if (fishing_parent.IsAlive() && !fishing_parent.ActiveSelf) fishing_parent.SetActive(true);
        // YornaAnim turns her left by setting FlipX, so true picks fish_left; with no renderer the
        // right side is used.
        bool left = yorna_renderer != null && yorna_renderer.FlipX;
        if (fish_left.IsAlive() && fish_left.ActiveSelf != left) fish_left.SetActive(left);
        // Must hold the opposite of left, so equality means it is wrong: left true and active true
        // switches it off.
        if (fish_right.IsAlive() && fish_right.ActiveSelf == left) fish_right.SetActive(!left);
    }
}
