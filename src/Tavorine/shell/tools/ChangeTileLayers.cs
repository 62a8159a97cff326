using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Shell.Tools;

/// <summary>Level-building helper: the sorting orders of the tile, border and change sprites of every cell below.</summary>
public sealed class ChangeTileLayers : Component
{
    public int tile_layer;
    public int border_layer;
    public int change_layer;

    public void ChangeTiles()
    {
        foreach (var child in Transform.Children)
        {
            Set(child, 0, tile_layer);
            Set(child, 1, border_layer);
            Set(child, 2, change_layer);
        }
    }

    private static void Set(Transform t, int index, int order)
    {
        if (index >= t.ChildCount) return;
        var r = t.GetChild(index).SceneObject.GetComponent<SpriteRenderer>();
        if (r != null) r.SortingOrder = order;
    }
}
