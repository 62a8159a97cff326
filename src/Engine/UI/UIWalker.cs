/*
 * Flattens the UI hierarchy into one list of graphics, each carrying the placement, opacity,
 * pointer blocking and clip rectangle its ancestors gave it. Walk sorts the layer canvases,
 * WalkLayer works out what a layer inherits from above, and Visit passes that state down by value,
 * so one sibling's changes never reach another. The node, layer and slot lists belong to the
 * walker and are reused, so walks on one instance must not overlap.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A graphic to draw (or hit), with everything the walk above it decided.</summary>
internal readonly struct UINode
{
    public UINode(UIGraphic graphic, UIPlacement place, float alpha, bool blocks, Rect clip, bool clipped)
    {
        Graphic = graphic;
        Place = place;
        Alpha = alpha;
        Blocks = blocks;
        Clip = clip;
        Clipped = clipped;
    }

    public readonly UIGraphic Graphic;
    public readonly UIPlacement Place;
    public readonly float Alpha;
    public readonly bool Blocks;

    /// <summary>Pixels from the top left.</summary>
    public readonly Rect Clip;
    /// <summary>
    /// When false, Clip is the default rectangle and means no limit, not an empty area.
    /// </summary>
    public readonly bool Clipped;
}

/// <summary>
/// Walks the canvases in draw order (sort order, then hierarchy order) and each canvas depth first in child
/// order, laying out as it goes. Inactive objects and disabled graphics are left out; a nested canvas that
/// overrides sorting is walked as a layer of its own. Buffers are kept, so a steady interface allocates nothing.
/// </summary>
internal sealed class UIWalker
{
    private readonly List<UINode> _nodes = new();
    private readonly List<UICanvas> _layers = new();
    /// <summary>
    /// One slot list per depth: a parent is still reading its own slots while its children fill
    /// theirs one level down.
    /// </summary>
    private readonly List<List<Rect>> _slots = new();

    /// <summary>
    /// Returns the walker's own list, which the next call clears and refills; a caller that keeps
    /// nodes longer must copy them.
    /// </summary>
    public List<UINode> Walk(UISystem system)
    {
        _nodes.Clear();
        _layers.Clear();
        var canvases = system.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsLayer) Insert(c);
        }
        for (int i = 0; i < _layers.Count; i++) WalkLayer(_layers[i]);
        return _nodes;
    }

    private void Insert(UICanvas c)
    {
        // Searches from the end and stops at the first layer that is not greater, so layers that
        // compare equal keep their order in Canvases. With sort orders 0 and 5 present, a 3 passes
        // the 5 and lands at index 1.
        int at = _layers.Count;
        while (at > 0 && CompareLayers(_layers[at - 1], c) > 0) at--;
        _layers.Insert(at, c);
    }

    /// <summary>Draw order of two layers: sort order, then hierarchy order.</summary>
    internal static int CompareLayers(UICanvas a, UICanvas b)
    {
        if (a.SortOrder != b.SortOrder) return a.SortOrder.CompareTo(b.SortOrder);
        return HierarchyOrder.Compare(a.SceneObject, b.SceneObject);
    }

    /// <summary>The layer canvas an object is drawn in (null when it is under no canvas).</summary>
    internal static UICanvas? LayerOf(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<UICanvas>() is { Enabled: true } c && c.IsLayer) return c;
        return null;
    }

    private void WalkLayer(UICanvas canvas)
    {
        var obj = canvas.SceneObject;
        UIPlacement place;
        Rect clip = default;
        bool clipped = false;
        if (canvas.IsRoot) place = UITree.RootPlacement(canvas);
        else
        {
            place = UITree.Place(obj);
            clipped = ClipAbove(obj, out clip);
        }
        // Visit does not apply the groups on a layer root, so these values reach its graphics
        // unchanged.
        UITree.GroupState(obj, out float alpha, out _, out bool blocks);
        Visit(obj, place, alpha, blocks, clip, clipped, 0, layerRoot: true);
    }

    private static bool ClipAbove(SceneObject obj, out Rect clip)
    {
        clip = default;
        bool any = false;
        // Starts at the parent, because Visit applies the canvas's own clip, and goes on through
        // outer canvases up to the top.
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UIClip>() is not { Enabled: true }) continue;
            var r = UITree.FlipY(UIRect.Of(t.SceneObject).ScreenRect);
            // The first clip replaces the default rectangle; intersecting with that zero-sized one
            // would hide everything.
            clip = any ? Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }

    private void Visit(SceneObject o, in UIPlacement place, float alpha, bool blocks, Rect clip, bool clipped, int depth, bool layerRoot)
    {
        var comps = o.Components;
        // A layer root skips this pass: its own sorting override would otherwise return at once
        // and leave the layer empty. Finishing the pass before adding nodes lets a group affect
        // graphics listed ahead of it on the same object.
        if (!layerRoot)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case UICanvas { Enabled: true, OverrideSorting: true }:
                        return; // its own layer
                    case UIGroup { Enabled: true } g:
                        // Under an inherited alpha of 0.5, a group of 0.5 gives 0.25, or 0.5 if it
                        // ignores its parents.
                        if (g.IgnoreParentGroups) { alpha = g.Alpha; blocks = g.BlocksPointer; }
                        else { alpha *= g.Alpha; blocks &= g.BlocksPointer; }
                        break;
                }
            }
        }
        bool clips = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Uses the clip from above; a UIClip on this same object narrows only its children.
            if (c is UIGraphic g && g.Enabled && !g.IsDestroyed) _nodes.Add(new UINode(g, place, alpha, blocks, clip, clipped));
            else if (c is UIClip { Enabled: true }) clips = true;
        }

        var children = o.Transform.Children;
        if (children.Count == 0) return;
        if (clips)
        {
            var r = UITree.FlipY(place.Map.Apply(place.Rect));
            clip = clipped ? Intersect(clip, r) : r;
            clipped = true;
        }
        var map = place.Map;
        var rect = place.Rect;
        List<Rect>? slots = null;
        if (o.GetComponent<UIStackLayout>() is { Enabled: true } stack)
        {
            while (_slots.Count <= depth) _slots.Add(new List<Rect>());
            slots = _slots[depth];
            stack.ArrangeAll(rect, slots);
        }
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            // Skipped children still use up their index, so slots[i] must line up with the full
            // child list.
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var childRect = slots != null && i < slots.Count ? slots[i] : UITree.ChildRect(child, o, rect);
            var childPlace = new UIPlacement(childRect, map, UITree.OwnScale(child, childRect));
            Visit(child, childPlace, alpha, blocks, clip, clipped, depth + 1, layerRoot: false);
        }
    }

    internal static Rect Intersect(Rect a, Rect b)
    {
        // Rectangles that do not meet give zero size, not a negative one: x ranges 0 to 10 and 20
        // to 30 give x0 20, x1 10 and width 0. Further intersections stay empty.
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
