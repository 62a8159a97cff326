using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Puts components in the order the scene files hold them: the scenes in the order given, then the root's place in
/// its scene, each sibling index down the hierarchy, and last the component's place on its object (an object's own
/// before its children's). The finds and the load checks both order through one of these; it keeps its storage
/// between uses, so ordering again allocates nothing.
/// </summary>
internal sealed class FileOrder
{
    // every candidate's key, from the outside in, is a stretch of one buffer: a room's thousands of cells make no
    // array each. The component's place is not in it: two equal keys are one object, and only then is it read
    private int[] _keys = new int[256];
    private int _keyCount;
    private int[] _keyStart = new int[64];
    private int[] _keyLength = new int[64];
    private Component[] _items = new Component[64];
    private int _count;
    private int[] _order = new int[64];
    private Component[] _sorted = new Component[64];
    private long[] _places = new long[64];
    private readonly Comparison<int> _compare;

    private Scene?[] _scenes = new Scene?[4];
    private int _sceneCount;
    private readonly Dictionary<SceneObject, int> _rootIndex = new(ReferenceEqualityComparer.Instance);
    private bool _skipDestroyed, _skipOff, _firstOnly, _byPlace;

    public FileOrder() { _compare = Compare; }

    // one per thread: hosts on other threads never take this one's, so a warm find allocates nothing
    [ThreadStatic] private static FileOrder? _spare;

    /// <summary>The thread's own, kept from an earlier use: give it back with <see cref="Return"/>.</summary>
    public static FileOrder Rent()
    {
        var order = _spare ?? new FileOrder();
        _spare = null;
        return order;
    }

    public static void Return(FileOrder order)
    {
        order.Clear();
        _spare = order;
    }

    public int Count => _count;

    public Component this[int index] => _items[index];

    /// <summary>
    /// Starts an ordering. <paramref name="skipDestroyed"/> and <paramref name="skipOff"/> leave out the candidates
    /// on or below an object being destroyed or switched off; <paramref name="firstOnly"/> keeps only the first.
    /// </summary>
    public void Begin(bool skipDestroyed, bool skipOff, bool firstOnly)
    {
        Clear();
        _skipDestroyed = skipDestroyed;
        _skipOff = skipOff;
        _firstOnly = firstOnly;
    }

    /// <summary>The next scene in order; a candidate whose root is in none of them is left out.</summary>
    public void AddScene(Scene scene)
    {
        if (_sceneCount == _scenes.Length) Array.Resize(ref _scenes, _sceneCount * 2);
        _scenes[_sceneCount++] = scene;
    }

    /// <summary>Adds the component at its place among the scenes; false when it is left out.</summary>
    public bool Add(Component c)
    {
        int from = _keyCount;
        var t = c.SceneObject.Transform;
        while (true)
        {
            var so = t.SceneObject;
            if (Skips(so)) return Undo(from);
            if (t.Parent == null) break;
            Push(t.SiblingIndexForOrder());
            t = t.Parent;
        }
        var root = t.SceneObject;
        int scene = SceneOrder(root._rootScene);
        if (scene < 0) return Undo(from);
        Push(RootIndex(_scenes[scene]!, root));
        Push(scene);
        return Keep(c, from);
    }

    /// <summary>
    /// Adds the component at its place below <paramref name="top"/> (top's own first); false when it is not on top
    /// or below it, or is left out. The objects between are looked at, not top itself.
    /// </summary>
    public bool AddBelow(Component c, SceneObject top)
    {
        int from = _keyCount;
        for (var t = c.SceneObject.Transform; ; t = t.Parent)
        {
            var so = t.SceneObject;
            if (so == top) break;
            if (Skips(so) || t.Parent == null) return Undo(from);
            Push(t.SiblingIndexForOrder());
        }
        return Keep(c, from);
    }

    /// <summary>
    /// The common case of a holder of thousands (a room's cells): adds a candidate on <paramref name="top"/> itself or on
    /// one of its children, by the child's place alone (top's own first), and a component's place on its object is
    /// read only among those of one object. False when it is left out; <see cref="SitsDeeper"/> when it was for
    /// sitting deeper, where only <see cref="AddBelow"/> orders it. Not to be mixed with the other adds.
    /// </summary>
    public bool AddOnChild(Component c, SceneObject top)
    {
        var o = c.SceneObject;
        var t = o.Transform;
        long place;
        if (o == top) place = -1;
        else if (t.Parent == top.Transform)
        {
            if (Skips(o)) return false;
            place = t.SiblingIndexForOrder();
        }
        else
        {
            if (t.IsChildOf(top.Transform)) SitsDeeper = true;
            return false;
        }
        if (_count == _items.Length) Grow();
        if (_count == _places.Length) Array.Resize(ref _places, _items.Length);
        _places[_count] = (place << 32) | (uint)_count;
        _items[_count++] = c;
        _byPlace = true;
        return true;
    }

    /// <summary>Whether <see cref="AddOnChild"/> met a candidate deeper than top's children.</summary>
    public bool SitsDeeper { get; private set; }

    /// <summary>Takes back the last component added (a caller's own filter refused it).</summary>
    public void RemoveLast()
    {
        _count--;
        _keyCount = _keyStart[_count];
        _items[_count] = null!;
    }

    /// <summary>
    /// Puts the components added in file order. Mostly they joined in that order already (the host keeps a kind's
    /// components in the order they were added, which is mostly the file's): then nothing is moved.
    /// </summary>
    public void Sort()
    {
        int n = _count;
        if (_byPlace)
        {
            if (!PlacesSorted(n)) SortPlaces(n);
            return;
        }
        bool sorted = true;
        for (int i = 1; i < n && sorted; i++) sorted = Compare(i - 1, i) < 0;
        if (sorted) return;
        if (_order.Length < n)
        {
            _order = new int[_items.Length];
            _sorted = new Component[_items.Length];
        }
        for (int i = 0; i < n; i++) _order[i] = i;
        _order.AsSpan(0, n).Sort(_compare);
        for (int i = 0; i < n; i++) _sorted[i] = _items[_order[i]];
        // the keys stay with the places they were added at; once sorted, only the components are read
        Array.Copy(_sorted, _items, n);
        Array.Clear(_sorted, 0, n);
    }

    private bool PlacesSorted(int n)
    {
        for (int i = 1; i < n; i++)
        {
            long a = _places[i - 1] >> 32, b = _places[i] >> 32;
            if (a > b) return false;
            if (a == b)
            {
                var comps = _items[i].SceneObject._components;
                if (comps.IndexOf(_items[i - 1]) > comps.IndexOf(_items[i])) return false;
            }
        }
        return true;
    }

    // each candidate's place and its own number in one long, sorted as plain numbers; a component's place on its
    // object is read only where one object holds several, which a room's cells seldom do
    private void SortPlaces(int n)
    {
        if (_sorted.Length < n) _sorted = new Component[_items.Length];
        _places.AsSpan(0, n).Sort();
        for (int i = 0; i < n; i++) _sorted[i] = _items[(int)_places[i]];
        for (int i = 0; i < n;)
        {
            int end = i + 1;
            while (end < n && _places[end] >> 32 == _places[i] >> 32) end++;
            if (end - i > 1) ByPlaceOnObject(i, end);
            i = end;
        }
        Array.Copy(_sorted, _items, n);
        Array.Clear(_sorted, 0, n);
    }

    // the few components of one object, by their place on it
    private void ByPlaceOnObject(int from, int end)
    {
        var comps = _sorted[from].SceneObject._components;
        for (int i = from + 1; i < end; i++)
        {
            var c = _sorted[i];
            int place = comps.IndexOf(c), j = i;
            for (; j > from && comps.IndexOf(_sorted[j - 1]) > place; j--) _sorted[j] = _sorted[j - 1];
            _sorted[j] = c;
        }
    }

    /// <summary>Lets go of the components and scenes, keeping the storage.</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
        _keyCount = 0;
        _byPlace = false;
        SitsDeeper = false;
        Array.Clear(_scenes, 0, _sceneCount);
        _sceneCount = 0;
        if (_rootIndex.Count > 0) _rootIndex.Clear();
    }

    private bool Skips(SceneObject so) => (_skipDestroyed && so._destroyRequested) || (_skipOff && !so.ActiveSelf);

    private bool Undo(int from)
    {
        _keyCount = from;
        return false;
    }

    private bool Keep(Component c, int from)
    {
        // pushed from the inside out
        if (_keyCount - from > 1) Array.Reverse(_keys, from, _keyCount - from);
        if (_count == _items.Length) Grow();
        _keyStart[_count] = from;
        _keyLength[_count] = _keyCount - from;
        _items[_count++] = c;
        if (_firstOnly && _count == 2)
        {
            // the first so far stays at the front of the buffer, the new one only if it comes before it
            if (Compare(1, 0) < 0)
            {
                int length = _keyLength[1];
                Array.Copy(_keys, from, _keys, 0, length);
                _keyLength[0] = length;
                _items[0] = c;
            }
            _items[1] = null!;
            _count = 1;
            _keyCount = _keyLength[0];
        }
        return true;
    }

    private void Grow()
    {
        int size = _count * 2;
        Array.Resize(ref _items, size);
        Array.Resize(ref _keyStart, size);
        Array.Resize(ref _keyLength, size);
    }

    private void Push(int k)
    {
        if (_keyCount == _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        _keys[_keyCount++] = k;
    }

    private int SceneOrder(Scene? scene)
    {
        if (scene == null) return -1;
        for (int i = 0; i < _sceneCount; i++)
            if (_scenes[i] == scene) return i;
        return -1;
    }

    private int RootIndex(Scene scene, SceneObject root)
    {
        var roots = scene.Roots;
        if (roots.Count <= 32) return roots.IndexOf(root);
        if (!_rootIndex.TryGetValue(root, out int i))
        {
            // every root of the scene at once: a scene of many roots is read once per ordering
            for (int r = 0; r < roots.Count; r++) _rootIndex[roots[r]] = r;
            i = _rootIndex[root];
        }
        return i;
    }

    private int Compare(int a, int b)
    {
        var keys = _keys;
        int pa = _keyStart[a], pb = _keyStart[b];
        int la = _keyLength[a], lb = _keyLength[b];
        int n = Math.Min(la, lb);
        for (int i = 0; i < n; i++)
        {
            int x = keys[pa + i], y = keys[pb + i];
            if (x != y) return x < y ? -1 : 1;
        }
        if (la != lb) return la < lb ? -1 : 1; // a parent's own before its children's
        var ca = _items[a];
        var comps = ca.SceneObject._components;
        return comps.IndexOf(ca).CompareTo(comps.IndexOf(_items[b]));
    }
}
