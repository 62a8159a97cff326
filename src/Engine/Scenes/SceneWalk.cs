using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// A scene's objects as the load checks see them, gathered in one walk for all of them: every object in file order
/// (depth first, each parent before its children, switched-off ones too) and its live components, also by kind, so
/// a check looks only at the components it is about. Valid while the checks run.
/// </summary>
public sealed class SceneWalk
{
    private SceneObject[] _objects = new SceneObject[64];
    private int[] _parent = new int[64];
    private int[] _end = new int[64];
    private int[] _firstComponent = new int[65];
    private int _objectCount;

    private Component[] _components = new Component[128];
    private int[] _owner = new int[128];
    private int _componentCount;

    // by exact type: where its components stand in file order; kept between loads, emptied after each
    private readonly Dictionary<Type, Kind> _kinds = new();
    private readonly List<Kind> _present = new();
    // the positions of asks over several kinds, merged into file order
    private int[] _merged = new int[64];
    private int _mergedCount;
    private readonly List<Kind> _matching = new();

    private SceneObject[] _stack = new SceneObject[64];
    private int[] _stackParent = new int[64];

    private Dictionary<string, int>? _names;
    private bool _namesCounted;

    private sealed class Kind
    {
        public readonly Type Type;
        public int[] At = new int[8];
        public int Count;
        public Kind(Type type) { Type = type; }
    }

    internal SceneWalk() { }

    public Scene Scene { get; private set; } = null!;

    /// <summary>How many objects the scene holds, switched-off ones included.</summary>
    public int ObjectCount => _objectCount;

    /// <summary>The scene's <paramref name="index"/>th object in file order.</summary>
    public SceneObject ObjectAt(int index) => (uint)index < (uint)_objectCount ? _objects[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>One past the last object below the <paramref name="index"/>th: its descendants are the objects between.</summary>
    public int SubtreeEnd(int index) => (uint)index < (uint)_objectCount ? _end[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The live components that are a <typeparamref name="T"/>, in file order.</summary>
    public Found<T> Of<T>() where T : class
    {
        _matching.Clear();
        for (int i = 0; i < _present.Count; i++)
            if (typeof(T).IsAssignableFrom(_present[i].Type)) _matching.Add(_present[i]);
        return Merge<T>();
    }

    /// <summary>The live components of any of the given kinds, in file order (an object's in the order it holds them).</summary>
    public Found<Component> Of(params Type[] kinds)
    {
        _matching.Clear();
        for (int i = 0; i < _present.Count; i++)
        {
            var t = _present[i].Type;
            for (int k = 0; k < kinds.Length; k++)
                if (kinds[k].IsAssignableFrom(t))
                {
                    _matching.Add(_present[i]);
                    break;
                }
        }
        return Merge<Component>();
    }

    /// <summary>How many objects of the scene bear the name (0 for none).</summary>
    public int NameCount(string name)
    {
        if (!_namesCounted)
        {
            var names = _names ??= new Dictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < _objectCount; i++)
            {
                var n = _objects[i].Name;
                names[n] = names.TryGetValue(n, out int c) ? c + 1 : 1;
            }
            _namesCounted = true;
        }
        return _names!.TryGetValue(name, out int count) ? count : 0;
    }

    private Found<T> Merge<T>() where T : class
    {
        if (_matching.Count == 0) return default;
        if (_matching.Count == 1) return new Found<T>(this, _matching[0].At, 0, _matching[0].Count);
        int n = 0;
        for (int i = 0; i < _matching.Count; i++) n += _matching[i].Count;
        int start = _mergedCount;
        // an earlier answer keeps the array it points into: a bigger one is a new array, the old one left as it is
        if (_merged.Length < start + n) Array.Resize(ref _merged, Math.Max(_merged.Length * 2, start + n));
        for (int i = 0; i < _matching.Count; i++)
        {
            var k = _matching[i];
            Array.Copy(k.At, 0, _merged, _mergedCount, k.Count);
            _mergedCount += k.Count;
        }
        Array.Sort(_merged, start, n);
        return new Found<T>(this, _merged, start, n);
    }

    internal Component ComponentAt(int position) => _components[position];
    internal int OwnerOf(int position) => _owner[position];
    internal int FirstComponentOf(int objectIndex) => _firstComponent[objectIndex];

    internal void Gather(Scene scene)
    {
        Scene = scene;
        int top = 0;
        var roots = scene.Roots;
        for (int r = roots.Count - 1; r >= 0; r--) Push(ref top, roots[r], -1);
        Kind? last = null;
        while (top > 0)
        {
            top--;
            var obj = _stack[top];
            int parent = _stackParent[top];
            _stack[top] = null!;
            int index = _objectCount++;
            if (index == _objects.Length)
            {
                int size = index * 2;
                Array.Resize(ref _objects, size);
                Array.Resize(ref _parent, size);
                Array.Resize(ref _end, size);
                Array.Resize(ref _firstComponent, size + 1);
            }
            _objects[index] = obj;
            _parent[index] = parent;
            _end[index] = index + 1;
            _firstComponent[index] = _componentCount;
            var comps = obj._components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c._destroyRequested) continue;
                int at = _componentCount++;
                if (at == _components.Length)
                {
                    Array.Resize(ref _components, at * 2);
                    Array.Resize(ref _owner, at * 2);
                }
                _components[at] = c;
                _owner[at] = index;
                var type = c.GetType();
                // a room's cells come one after another: most components are of the kind before
                if (last == null || last.Type != type) last = KindOf(type);
                if (last.Count == last.At.Length) Array.Resize(ref last.At, last.Count * 2);
                last.At[last.Count++] = at;
            }
            var children = obj.Transform.ChildList;
            for (int i = children.Count - 1; i >= 0; i--) Push(ref top, children[i].SceneObject, index);
        }
        _firstComponent[_objectCount] = _componentCount;
        // in file order an object's descendants follow it: its subtree ends where its last child's does
        for (int i = _objectCount - 1; i > 0; i--)
        {
            int p = _parent[i];
            if (p >= 0 && _end[i] > _end[p]) _end[p] = _end[i];
        }
    }

    private void Push(ref int top, SceneObject obj, int parent)
    {
        if (top == _stack.Length)
        {
            Array.Resize(ref _stack, top * 2);
            Array.Resize(ref _stackParent, top * 2);
        }
        _stack[top] = obj;
        _stackParent[top] = parent;
        top++;
    }

    private Kind KindOf(Type type)
    {
        if (!_kinds.TryGetValue(type, out var k)) _kinds[type] = k = new Kind(type);
        if (k.Count == 0) _present.Add(k);
        return k;
    }

    /// <summary>Lets go of the scene's objects, keeping the storage for the next load.</summary>
    internal void Clear()
    {
        Array.Clear(_objects, 0, _objectCount);
        Array.Clear(_components, 0, _componentCount);
        _objectCount = 0;
        _componentCount = 0;
        foreach (var k in _present) k.Count = 0;
        _present.Clear();
        _matching.Clear();
        _mergedCount = 0;
        _names?.Clear();
        _namesCounted = false;
        Scene = null!;
    }
}
