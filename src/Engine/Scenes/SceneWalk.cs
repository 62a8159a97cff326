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

    private readonly FileOrder _order = new();

    private SceneObject[] _objects = new SceneObject[64];
    private int _objectCount = -1;
    private SceneObject[] _stack = new SceneObject[64];
    private readonly Dictionary<string, int> _names = new(StringComparer.Ordinal);
    private bool _namesCounted;

    internal SceneWalk() { }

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
        _order.Begin(skipDestroyed: false, skipOff: false, firstOnly: false);
        _order.AddScene(Scene);
        foreach (var b in _buckets)
        {
            var items = b.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var c = items[i];
                if (c._destroyRequested || !_order.Add(c)) continue;
                if (keep != null && !keep(c)) _order.RemoveLast();
            }
        }
        _order.Sort();
        int start = _foundCount, n = _order.Count;
        for (int i = 0; i < n; i++) Append(_order[i]);
        _order.Clear();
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
        if (_objectCount > 0) Array.Clear(_objects, 0, _objectCount);
        _objectCount = -1;
        _names.Clear();
        _namesCounted = false;
        Scene = null!;
        _host = null!;
    }
}
