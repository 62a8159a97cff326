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
        var order = Order(host, top, buckets, includeInactive, firstOnly);
        int n = order.Count;
        if (results.Capacity < results.Count + n) results.Capacity = results.Count + n;
        for (int i = 0; i < n; i++) results.Add((T)(object)order[i]);
        FileOrder.Return(order);
    }

    /// <summary>The first that <see cref="CollectInOrder{T}(EngineHost, Bucket[], List{T}, bool, bool)"/> would give, with no list for it.</summary>
    public static Component? FirstInOrder(EngineHost host, Bucket[] buckets, bool includeInactive)
    {
        var order = Order(host, null, buckets, includeInactive, firstOnly: true);
        var first = order.Count > 0 ? order[0] : null;
        FileOrder.Return(order);
        return first;
    }

    // a rented order holding the candidates in file order: give it back when read
    private static FileOrder Order(EngineHost host, SceneObject? top, Bucket[] buckets, bool includeInactive, bool firstOnly)
    {
        var order = FileOrder.Rent();
        if (top == null)
        {
            order.Begin(skipDestroyed: true, skipOff: !includeInactive, firstOnly);
            AddScene(order, host.KeepAliveScene, includeInactive);
            var loaded = host.LoadedSceneList;
            for (int i = 0; i < loaded.Count; i++)
                if (loaded[i].IsLoaded) AddScene(order, loaded[i], includeInactive);
        }
        else
        {
            order.Begin(skipDestroyed: !includeInactive, skipOff: !includeInactive, firstOnly);
            if (!firstOnly && OnChildren(order, top, buckets)) return order;
            order.Begin(skipDestroyed: !includeInactive, skipOff: !includeInactive, firstOnly);
        }
        foreach (var b in buckets)
        {
            var items = b.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c._destroyRequested) continue;
                if (top == null) order.Add(c);
                else order.AddBelow(c, top);
            }
        }
        order.Sort();
        return order;
    }

    // every candidate on top or its children (a room's cells): false, to be ordered again, when one sits deeper
    private static bool OnChildren(FileOrder order, SceneObject top, Bucket[] buckets)
    {
        foreach (var b in buckets)
        {
            var items = b.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c._destroyRequested || order.AddOnChild(c, top)) continue;
                if (order.SitsDeeper) return false;
            }
        }
        order.Sort();
        return true;
    }

    private static void AddScene(FileOrder order, Scenes.Scene scene, bool includeInactive)
    {
        if (includeInactive || scene.Live) order.AddScene(scene);
    }
}
