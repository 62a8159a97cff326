using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// A scene's objects as the load checks see them, shared by all of them: the live components of a kind in file
/// order (depth first, each parent before its children, switched-off objects too; an object's own in the order
/// it holds them), and every object of the scene in that order. A kind is looked up among the host's components of
/// that kind, so a check of a kind the scene has few of reads only those, and the objects are walked once, only
/// for a check that asks for them. Valid while the checks run.
/// </summary>
public sealed class SceneWalk
{
    private EngineHost _host = null!;

    // the answers given so far, each a stretch of this buffer; a bigger buffer is a new array, so an earlier
    // answer keeps reading the old one, which stays as it was
    private Component[] _found = new Component[64];
    private int _foundCount;
    private readonly List<ComponentCensus.Bucket> _buckets = new();

    // file-order keys of the stretch being sorted: root index, each sibling index, the component's own index
    private int[] _keys = new int[256];
    private int _keyCount;
    private int[] _keyStart = new int[64];
    private int[] _keyLength = new int[64];
    private int[] _order = new int[64];
    private Component[] _sorted = new Component[64];
    private readonly KeyOrder _keyOrder;
    private Dictionary<SceneObject, int>? _rootIndex;

    private SceneObject[] _objects = new SceneObject[64];
    private int _objectCount = -1;
    private SceneObject[] _stack = new SceneObject[64];
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private bool _namesCounted;

    internal SceneWalk() { _keyOrder = new KeyOrder(this); }

    public Scene Scene { get; private set; } = null!;

    /// <summary>How many objects the scene holds, switched-off ones included.</summary>
    public int ObjectCount
    {
        get
        {
            WalkObjects();
            return _objectCount;
        }
    }

    /// <summary>The scene's <paramref name="index"/>th object in file order.</summary>
    public SceneObject ObjectAt(int index)
    {
        WalkObjects();
        return (uint)index < (uint)_objectCount ? _objects[index] : throw new ArgumentOutOfRangeException(nameof(index));
    }

    /// <summary>How many objects of the scene bear the name (0 for none).</summary>
    public int NameCount(string name)
    {
        if (!_namesCounted)
        {
            WalkObjects();
            for (int i = 0; i < _objectCount; i++)
            {
                var n = _objects[i].Name;
                _names[n] = _names.TryGetValue(n, out int c) ? c + 1 : 1;
            }
            _namesCounted = true;
        }
        return _names.TryGetValue(name, out int count) ? count : 0;
    }

    /// <summary>The live components of the scene that are a <typeparamref name="T"/>, in file order.</summary>
    public Found<T> Of<T>() where T : class
    {
        _buckets.Clear();
        AddBuckets(typeof(T));
        return Collect<T>(null);
    }

    /// <summary>The live components of the scene of any of the given kinds, in file order.</summary>
    public Found<Component> Of(params Type[] kinds) => Of(kinds, null);

    /// <summary>
    /// Those of the given kinds that <paramref name="keep"/> keeps, in file order: a check that cares about a few of
    /// a common kind (the hero among a room's contents) puts only those in order.
    /// </summary>
    public Found<Component> Of(Type[] kinds, Func<Component, bool>? keep)
    {
        _buckets.Clear();
        foreach (var kind in kinds) AddBuckets(kind);
        return Collect<Component>(keep);
    }

    private void AddBuckets(Type kind)
    {
        foreach (var b in _host.Census.Covering(kind))
            if (!_buckets.Contains(b)) _buckets.Add(b);
    }

    private Found<T> Collect<T>(Func<Component, bool>? keep) where T : class
    {
        int start = _foundCount;
        foreach (var b in _buckets)
        {
            var items = b.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c._destroyRequested || RootOf(c.SceneObject)._rootScene != Scene || (keep != null && !keep(c))) continue;
                Append(c);
            }
        }
        int n = _foundCount - start;
        if (n > 1) Sort(start, n);
        return new Found<T>(this, _found, start, n);
    }

    /// <summary>Those of <paramref name="found"/> on <paramref name="top"/> or below it, in the same order.</summary>
    internal Found<T> Below<T>(Found<T> found, SceneObject top) where T : class
    {
        int start = _foundCount;
        for (int i = 0; i < found.Count; i++)
        {
            var c = (Component)(object)found[i];
            for (var t = c.SceneObject.Transform; t != null; t = t.Parent)
                if (t.SceneObject == top)
                {
                    Append(c);
                    break;
                }
        }
        return new Found<T>(this, _found, start, _foundCount - start);
    }

    private void Append(Component c)
    {
        if (_foundCount == _found.Length) Array.Resize(ref _found, _found.Length * 2);
        _found[_foundCount++] = c;
    }

    private static SceneObject RootOf(SceneObject o)
    {
        var t = o.Transform;
        while (t.Parent != null) t = t.Parent;
        return t.SceneObject;
    }

    // the host keeps a kind's components in the order they joined, which is mostly the file's: sorted only if not
    private void Sort(int start, int n)
    {
        if (_keyStart.Length < n)
        {
            int size = Math.Max(n, _keyStart.Length * 2);
            _keyStart = new int[size];
            _keyLength = new int[size];
            _order = new int[size];
            _sorted = new Component[size];
        }
        _keyCount = 0;
        for (int i = 0; i < n; i++) Key(i, _found[start + i]);
        bool sorted = true;
        for (int i = 1; i < n && sorted; i++) sorted = _keyOrder.Compare(i - 1, i) < 0;
        if (sorted) return;
        for (int i = 0; i < n; i++) _order[i] = i;
        Array.Sort(_order, 0, n, _keyOrder);
        for (int i = 0; i < n; i++) _sorted[i] = _found[start + _order[i]];
        Array.Copy(_sorted, 0, _found, start, n);
        Array.Clear(_sorted, 0, n);
    }

    private void Key(int i, Component c)
    {
        int from = _keyCount;
        var o = c.SceneObject;
        // an object's own components come before its children
        PushKey(int.MinValue + o._components.IndexOf(c));
        var t = o.Transform;
        for (; t.Parent != null; t = t.Parent) PushKey(t.SiblingIndexForOrder());
        PushKey(RootIndex(t.SceneObject));
        Array.Reverse(_keys, from, _keyCount - from);
        _keyStart[i] = from;
        _keyLength[i] = _keyCount - from;
    }

    private void PushKey(int k)
    {
        if (_keyCount == _keys.Length) Array.Resize(ref _keys, _keys.Length * 2);
        _keys[_keyCount++] = k;
    }

    private int RootIndex(SceneObject root)
    {
        var roots = Scene.Roots;
        if (roots.Count <= 32) return roots.IndexOf(root);
        if (_rootIndex == null || _rootIndex.Count == 0)
        {
            _rootIndex ??= new Dictionary<SceneObject, int>(ReferenceEqualityComparer.Instance);
            for (int r = 0; r < roots.Count; r++) _rootIndex[roots[r]] = r;
        }
        return _rootIndex[root];
    }

    private sealed class KeyOrder : IComparer<int>
    {
        private readonly SceneWalk _walk;
        public KeyOrder(SceneWalk walk) { _walk = walk; }

        public int Compare(int a, int b)
        {
            var keys = _walk._keys;
            int pa = _walk._keyStart[a], pb = _walk._keyStart[b];
            int la = _walk._keyLength[a], lb = _walk._keyLength[b];
            int n = Math.Min(la, lb);
            for (int i = 0; i < n; i++)
                if (keys[pa + i] != keys[pb + i]) return keys[pa + i] < keys[pb + i] ? -1 : 1;
            return la.CompareTo(lb);
        }
    }

    // every object in file order, for the checks that look at all of them
    private void WalkObjects()
    {
        if (_objectCount >= 0) return;
        _objectCount = 0;
        int top = 0;
        var roots = Scene.Roots;
        for (int r = roots.Count - 1; r >= 0; r--) Push(ref top, roots[r]);
        while (top > 0)
        {
            var obj = _stack[--top];
            _stack[top] = null!;
            if (_objectCount == _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
            _objects[_objectCount++] = obj;
            var children = obj.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) Push(ref top, children[i].SceneObject);
        }
    }

    private void Push(ref int top, SceneObject obj)
    {
        if (top == _stack.Length) Array.Resize(ref _stack, top * 2);
        _stack[top++] = obj;
    }

    internal void Begin(EngineHost host, Scene scene)
    {
        _host = host;
        Scene = scene;
    }

    /// <summary>Lets go of the scene's objects, keeping the storage for the next load.</summary>
    internal void Clear()
    {
        Array.Clear(_found, 0, _foundCount);
        _foundCount = 0;
        _buckets.Clear();
        _rootIndex?.Clear();
        if (_objectCount > 0) Array.Clear(_objects, 0, _objectCount);
        _objectCount = -1;
        _names.Clear();
        _namesCounted = false;
        Scene = null!;
        _host = null!;
    }
}
