namespace Engine.Core;

/// <summary>
/// A host's components by their exact type, from when they join an object until they are torn down, so a find over
/// the loaded scenes can look at the few of its type instead of walking every object of a big room.
/// </summary>
internal sealed class ComponentCensus
{
    private readonly Dictionary<Type, Bucket> _byType = new();
    // per asked type, the buckets of the types it covers; forgotten whenever a new type joins
    private readonly Dictionary<Type, Bucket[]> _covering = new();

    internal sealed class Bucket
    {
        public readonly Type Type;
        public readonly List<Component> Items = new();
        public readonly EngineHost.HookInfo Hooks; // looked up once per type, not at every registration
        public Bucket(Type type)
        {
            Type = type;
            Hooks = EngineHost.HookInfo.Of(type);
        }
    }

    public void Add(Component c)
    {
        var type = c.GetType();
        if (!_byType.TryGetValue(type, out var b))
        {
            _byType[type] = b = new Bucket(type);
            _covering.Clear();
        }
        c._censusBucket = b;
        c._censusIndex = b.Items.Count;
        b.Items.Add(c);
    }

    public void Remove(Component c)
    {
        var b = c._censusBucket;
        if (b == null) return;
        var items = b.Items;
        int i = c._censusIndex, last = items.Count - 1;
        if (i != last)
        {
            var moved = items[last];
            items[i] = moved;
            moved._censusIndex = i;
        }
        items.RemoveAt(last);
        c._censusBucket = null;
    }

    /// <summary>The buckets whose components are a <paramref name="type"/>.</summary>
    public Bucket[] Covering(Type type)
    {
        if (_covering.TryGetValue(type, out var found)) return found;
        var list = new List<Bucket>();
        foreach (var b in _byType.Values)
            if (type.IsAssignableFrom(b.Type)) list.Add(b);
        found = list.ToArray();
        _covering[type] = found;
        return found;
    }

    /// <summary>How many components the buckets hold, destroyed or not yet torn down included.</summary>
    public static int Count(Bucket[] buckets)
    {
        int n = 0;
        for (int i = 0; i < buckets.Length; i++) n += buckets[i].Items.Count;
        return n;
    }

    /// <summary>
    /// The live components of the buckets that a walk of the loaded scenes would find, in the walk's order: the
    /// keep-alive scene, then the scenes in load order; roots in order, depth first in child order; components in
    /// the order they were added. With <paramref name="firstOnly"/>, only the first of them.
    /// </summary>
    public static void CollectInOrder<T>(EngineHost host, Bucket[] buckets, List<T> results, bool includeInactive, bool firstOnly)
        where T : class => CollectInOrder(host, null, buckets, results, includeInactive, firstOnly);

    /// <summary>
    /// As a walk below <paramref name="top"/> finds them (its own components first, then its children's depth first in
    /// child order; below it, switched-off and destroyed objects only when <paramref name="includeInactive"/>), or,
    /// without a top, as a walk of the loaded scenes does.
    /// </summary>
    public static void CollectInOrder<T>(EngineHost host, SceneObject? top, Bucket[] buckets, List<T> results, bool includeInactive, bool firstOnly)
        where T : class
    {
        if (top != null && !firstOnly && CollectOnChildren(top, buckets, results, includeInactive)) return;
        // every key in one flat buffer: a find over a room's thousands of cells makes no array per candidate
        var flat = new List<int>();
        var keyed = new List<(int Start, int Length, Component C)>();
        var path = new List<int>(8);
        Dictionary<SceneObject, int>? rootIndex = null;
        List<int>? best = null;
        Component? first = null;
        foreach (var b in buckets)
        {
            var items = b.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c._destroyRequested) continue;
                if (top == null ? !OrderKey(host, c, includeInactive, path, ref rootIndex) : !KeyBelow(top, c, includeInactive, path)) continue;
                if (firstOnly)
                {
                    if (best == null || Compare(Span(path), Span(best)) < 0)
                    {
                        best ??= new List<int>(path.Count);
                        best.Clear();
                        best.AddRange(path);
                        first = c;
                    }
                    continue;
                }
                keyed.Add((flat.Count, path.Count, c));
                flat.AddRange(path);
            }
        }
        if (firstOnly)
        {
            if (first != null) results.Add((T)(object)first);
            return;
        }
        // a type's components mostly joined in the order a walk meets them: then there is nothing to sort
        bool sorted = true;
        for (int i = 1; i < keyed.Count && sorted; i++) sorted = Compare(Key(flat, keyed[i - 1]), Key(flat, keyed[i])) < 0;
        if (!sorted) keyed.Sort((a, b) => Compare(Key(flat, a), Key(flat, b)));
        if (results.Capacity < results.Count + keyed.Count) results.Capacity = results.Count + keyed.Count;
        foreach (var k in keyed) results.Add((T)(object)k.C);
    }

    /// <summary>
    /// The common case of a holder of thousands (a room's cells): every candidate below <paramref name="top"/> sits on
    /// top itself or on one of its children, so a child's place orders them, and a component's place on its object
    /// only among those of one object. False, with nothing added, when a candidate sits deeper.
    /// </summary>
    private static bool CollectOnChildren<T>(SceneObject top, Bucket[] buckets, List<T> results, bool includeInactive) where T : class
    {
        var topT = top.Transform;
        var keyed = new List<(int Place, Component C)>();
        foreach (var b in buckets)
        {
            var items = b.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c._destroyRequested) continue;
                var o = c.SceneObject;
                var t = o.Transform;
                if (o == top) keyed.Add((-1, c)); // its own come before its children's
                else if (t.Parent == topT)
                {
                    if (!includeInactive && (!o.ActiveSelf || o._destroyRequested)) continue;
                    keyed.Add((t.SiblingIndexForOrder(), c));
                }
                else if (t.IsChildOf(topT)) return false;
            }
        }
        bool sorted = true;
        for (int i = 1; i < keyed.Count && sorted; i++) sorted = CompareOnChildren(keyed[i - 1], keyed[i]) < 0;
        if (!sorted) keyed.Sort(static (a, b) => CompareOnChildren(a, b));
        if (results.Capacity < results.Count + keyed.Count) results.Capacity = results.Count + keyed.Count;
        foreach (var k in keyed) results.Add((T)(object)k.C);
        return true;
    }

    // one place is one object: only then do the components' places on it count
    private static int CompareOnChildren((int Place, Component C) a, (int Place, Component C) b)
    {
        if (a.Place != b.Place) return a.Place < b.Place ? -1 : 1;
        var comps = a.C.SceneObject._components;
        return comps.IndexOf(a.C).CompareTo(comps.IndexOf(b.C));
    }

    private static ReadOnlySpan<int> Span(List<int> list) => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);

    private static ReadOnlySpan<int> Key(List<int> flat, (int Start, int Length, Component C) k) => Span(flat).Slice(k.Start, k.Length);

    // the place a walk finds the component at, from the outside in: scene, root, each sibling index, then the
    // component's index below any child index (an object's own components come before its children's)
    private static bool OrderKey(EngineHost host, Component c, bool includeInactive, List<int> path, ref Dictionary<SceneObject, int>? rootIndex)
    {
        path.Clear();
        var o = c.SceneObject;
        path.Add(int.MinValue + o._components.IndexOf(c));
        var t = o.Transform;
        while (true)
        {
            var so = t.SceneObject;
            if (so._destroyRequested || (!includeInactive && !so.ActiveSelf)) return false;
            if (t.Parent == null) break;
            path.Add(t.SiblingIndexForOrder());
            t = t.Parent;
        }
        var root = t.SceneObject;
        var scene = root._rootScene;
        if (scene == null || (!includeInactive && !scene.Live)) return false;
        int order = SceneOrder(host, scene);
        if (order < 0) return false;
        path.Add(RootIndex(scene, root, ref rootIndex));
        path.Add(order);
        path.Reverse();
        return true;
    }

    private static bool KeyBelow(SceneObject top, Component c, bool includeInactive, List<int> path)
    {
        path.Clear();
        var o = c.SceneObject;
        path.Add(int.MinValue + o._components.IndexOf(c));
        for (var t = o.Transform; ; t = t.Parent)
        {
            if (t == null) return false; // not below the top
            var so = t.SceneObject;
            if (so == top) break;
            if (!includeInactive && (!so.ActiveSelf || so._destroyRequested)) return false;
            if (t.Parent == null) return false;
            path.Add(t.SiblingIndexForOrder());
        }
        path.Reverse();
        return true;
    }

    private static int SceneOrder(EngineHost host, Scenes.Scene scene)
    {
        if (scene == host.KeepAliveScene) return 0;
        var loaded = host.LoadedSceneList;
        for (int i = 0; i < loaded.Count; i++)
            if (loaded[i] == scene) return scene.IsLoaded ? i + 1 : -1;
        return -1;
    }

    private static int RootIndex(Scenes.Scene scene, SceneObject root, ref Dictionary<SceneObject, int>? index)
    {
        var roots = scene.Roots;
        if (roots.Count <= 32) return roots.IndexOf(root);
        index ??= new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
        if (!index.TryGetValue(root, out int i))
        {
            // every root of the scene at once: a scene of many roots is read once per find
            for (int r = 0; r < roots.Count; r++) index[roots[r]] = r;
            i = index[root];
        }
        return i;
    }

    private static int Compare(ReadOnlySpan<int> a, ReadOnlySpan<int> b)
    {
        int n = Math.Min(a.Length, b.Length);
        for (int i = 0; i < n; i++)
            if (a[i] != b[i]) return a[i] < b[i] ? -1 : 1;
        return a.Length.CompareTo(b.Length);
    }
}
