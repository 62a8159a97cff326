using Engine.Core;

namespace Engine.UI;

/// <summary>What the backend draws for the interface, after the game's frame.</summary>
public static class UIRenderer
{
    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with the current host's interface in draw order: canvases by
    /// sort order, then hierarchy order; inside a canvas depth first in child order, and on one object its
    /// graphics in component order. Rectangles and text runs are in screen pixels from the top left, their colours
    /// carry the canvas groups' alpha and state tints; fully transparent things and things wholly outside their
    /// clip are left out. A steady interface allocates nothing.
    /// </summary>
    public static void Collect(List<UIDrawCommand> into)
    {
        into.Clear();
        var host = EngineHost.CurrentOrNull;
        if (host?.FindSystem<UISystem>() is not { } system) return;
        Collect(system, into);
    }

    public static void Collect(UISystem system, List<UIDrawCommand> into)
    {
        into.Clear();
        var nodes = system.WalkForDrawing();
        for (int i = 0; i < nodes.Count; i++)
        {
            var n = nodes[i];
            n.Graphic.Emit(into, n.Place, n.Alpha, n.Clip, n.Clipped);
        }
    }
}
