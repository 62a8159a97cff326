using System.Numerics;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// An object of a scene: a name, tag, layer, active flag, a transform in a hierarchy and a list of components.
/// A destroyed object stays a valid C# reference; ask <see cref="Liveness.IsAlive(SceneObject?)"/> whether it still exists.
/// </summary>
public sealed class SceneObject
{
    private string _name;
    private int _layer;
    private bool _activeSelf = true;
    internal readonly List<Component> _components = new();
    internal Scene? _rootScene;      // set while this object is a root

    // the root ancestor and whether an ancestor is marked for destruction, as of a count of parent changes
    private SceneObject? _rootCache;
    private long _rootCacheAt = -1;
    private bool _ancestorDestroyed;

    /// <summary>The root ancestor (itself when a root); <paramref name="ancestorDestroyed"/> when an ancestor is marked for destruction.</summary>
    internal SceneObject CachedRoot(out bool ancestorDestroyed)
    {
        long at = Host.HierarchyChanges;
        if (_rootCacheAt != at || _rootCache == null)
        {
            bool dead = false;
            var t = Transform;
            while (t.Parent != null)
            {
                t = t.Parent;
                dead |= t.SceneObject._destroyRequested;
            }
            _rootCache = t.SceneObject;
            _ancestorDestroyed = dead;
            _rootCacheAt = at;
        }
        // an ancestor marked since then marked this object too; only a parent change can hide one, and it clears the cache
        ancestorDestroyed = _ancestorDestroyed;
        return _rootCache;
    }
    internal bool _destroyRequested;
    internal bool _destroyed;
    internal bool _lifecycleActive;   // what the callbacks last saw as "active in hierarchy"

    /// <summary>Creates an object at the root of the host's current target scene.</summary>
    public SceneObject(string name = "New Object") : this(name, EngineHost.Current.TargetScene) { }

    /// <summary>Creates an object at the root of <paramref name="scene"/>.</summary>
    public SceneObject(string name, Scene scene)
    {
        _name = name;
        Transform = new Transform(this);
        Host = EngineHost.Current;
        Id = Host.NextObjectId();
        Host.ObjectCount++;
        scene.AddRoot(this);
        _rootScene = scene;
        RefreshLifecycle();
    }

    internal EngineHost Host { get; }

    /// <summary>Engine-wide creation number; orders queries and finds deterministically.</summary>
    public long Id { get; }

    public string Name { get => _name; set => _name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), $"Layer {value} of '{Name}' is outside 0..31.");
            if (_layer == value) return;
            _layer = value;
            Host.LayerChanges++;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, its scene live, and not destroyed.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; ; t = t.Parent!)
            {
                var o = t.SceneObject;
                if (!o._activeSelf || o._destroyRequested) return false;
                if (t.Parent == null) return o._rootScene is { Live: true };
            }
        }
    }

    /// <summary>The scene of the root ancestor.</summary>
    public Scene? Scene => Transform.Root.SceneObject._rootScene;

    public bool IsDestroyed => _destroyRequested;

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Hierarchy path inside the scene, for messages: "Area 1/Cells/Cell (3,4)".</summary>
    public string Path
    {
        get
        {
            if (Transform.Parent == null) return Name;
            return Transform.Parent.SceneObject.Path + "/" + Name;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshLifecycle();
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds a component built elsewhere (the scene loader fills its fields first).</summary>
    internal Component AttachComponent(Component c, bool runLifecycle = true)
    {
        if (_destroyRequested) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed '{Name}'.");
        c.SceneObject = this;
        c.Seq = Host.NextComponentSeq();
        _components.Add(c);
        Host.Census.Add(c);
        ComponentsVersion++;
        if (runLifecycle) c.SyncLifecycle();
        return c;
    }

    /// <summary>Changes whenever a component joins, is marked for destruction or leaves, so a lookup can be cached against it.</summary>
    public int ComponentsVersion { get; internal set; }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c._destroyRequested && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (!c._destroyRequested && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c._destroyRequested && c is T t) results.Add(t);
    }

    /// <summary>First match on this object or its descendants, depth first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // a holder of thousands (a room's cells) orders the components of the type instead of walking every object
        // below it; only where its own children alone are at least half as many, so a small object never pays for a
        // big world
        var buckets = Host.Census.Covering(typeof(T));
        int candidates = ComponentCensus.Count(buckets);
        if (candidates == 0) return;
        if (!Host.WalkFinds && (long)Transform.ChildCount * 2 >= candidates)
        {
            ComponentCensus.CollectInOrder(Host, this, buckets, list, includeInactive, firstOnly: false);
            return;
        }
        CollectBelow(list, includeInactive);
    }

    // below an active object a child is active when it is itself: no walk up to the root for every cell of a room
    private void CollectBelow<T>(List<T> list, bool includeInactive) where T : class
    {
        GetComponents(list);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var o = children[i].SceneObject;
            if (!includeInactive && (!o._activeSelf || o._destroyRequested)) continue;
            o.CollectBelow(list, includeInactive);
        }
    }

    /// <summary>Nearest match on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- messages ----

    /// <summary>
    /// Calls the public operation <paramref name="operation"/> on every component of this object (not its children)
    /// that defines it with no parameter or one parameter accepting <paramref name="argument"/>.
    /// Disabled components receive it; an inactive object receives nothing. Returns how many answered.
    /// </summary>
    public int SendMessage(string operation, object? argument = null, bool requireReceiver = false)
    {
        int answered = 0;
        if (ActiveInHierarchy)
        {
            // the components as they were when the message went out: a receiver may add or remove some
            int n = _components.Count;
            var snapshot = RentMessageCopy(n);
            _components.CopyTo(snapshot);
            try
            {
                for (int i = 0; i < n; i++)
                {
                    var c = snapshot[i];
                    if (c._destroyRequested) continue;
                    if (Operations.TryInvokeMessage(c, operation, argument)) answered++;
                }
            }
            finally { ReturnMessageCopy(snapshot, n); }
        }
        if (answered == 0 && requireReceiver)
            Log.Error($"SendMessage '{operation}' on '{Path}' has no receiver.", this);
        return answered;
    }

    // the copies messages go out over, one per depth of messages sent from inside a receiver, kept for the next
    [ThreadStatic] private static Component[][]? _messageCopies;
    [ThreadStatic] private static int _messageDepth;

    private static Component[] RentMessageCopy(int n)
    {
        var copies = _messageCopies ??= new Component[4][];
        int depth = _messageDepth++;
        if (depth == copies.Length) Array.Resize(ref _messageCopies, copies.Length * 2);
        var copy = _messageCopies![depth];
        if (copy == null || copy.Length < n) copy = _messageCopies[depth] = new Component[Math.Max(n, 8)];
        return copy;
    }

    private static void ReturnMessageCopy(Component[] copy, int n)
    {
        Array.Clear(copy, 0, n);
        _messageDepth--;
    }

    // ---- creation and destruction ----

    /// <summary>Deep-copies <paramref name="template"/> (its components, fields and children) at a place.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        var copy = ObjectCloner.Clone(template, parent, position, rotation, worldSpace: true);
        return copy;
    }

    /// <summary>Deep-copies <paramref name="template"/> under <paramref name="parent"/>, keeping its local placement.</summary>
    public static SceneObject Instantiate(SceneObject template, Transform? parent = null) =>
        ObjectCloner.Clone(template, parent, template.Transform.LocalPosition, template.Transform.LocalRotation, worldSpace: false);

    /// <summary>Marks the object and its subtree as gone now; callbacks and removal happen at the frame's end.</summary>
    public static void Destroy(SceneObject? obj)
    {
        if (obj == null || obj._destroyRequested) return;
        obj.Host.RequestDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component._destroyRequested) return;
        component.SceneObject.Host.RequestDestroy(component);
    }

    internal void MarkDestroyRequested()
    {
        _destroyRequested = true;
        ComponentsVersion++;
        foreach (var c in _components) c._destroyRequested = true;
        foreach (var child in Transform.Children) child.SceneObject.MarkDestroyRequested();
    }

    // ---- lifecycle plumbing ----

    internal void OnParentChanged(bool wasRoot, Scene? sceneBefore)
    {
        if (Transform.Parent == null)
        {
            // Detaching keeps the object in the scene it belonged to.
            var scene = sceneBefore ?? Host.TargetScene;
            if (!wasRoot) { scene.AddRoot(this); _rootScene = scene; }
        }
        else if (wasRoot)
        {
            _rootScene?.RemoveRoot(this);
            _rootScene = null;
        }
        RefreshLifecycle();
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException($"Only a root object can move to another scene ('{Name}').");
        if (_rootScene == scene) return;
        _rootScene?.RemoveRoot(this);
        scene.AddRoot(this);
        _rootScene = scene;
        RefreshLifecycle();
    }

    /// <summary>Brings every component's callbacks in line with the current activity, parents before children.</summary>
    internal void RefreshLifecycle() => RefreshLifecycle(ActiveInHierarchy);

    // a child is active when its parent is, as the parent's callbacks left it, and it is itself: no walk up to the
    // root for each of a room's thousands of objects
    private void RefreshLifecycle(bool active)
    {
        if (active == _lifecycleActive) return; // children follow this object, so nothing below changes either
        _lifecycleActive = active;
        // callbacks may add or remove components and children: walk a copy, kept on the host's scratch stack
        var scratch = Host.LifecycleScratch;
        int from = scratch.Count;
        int n = _components.Count;
        if (n > 0)
        {
            for (int i = 0; i < n; i++) scratch.Add(_components[i]);
            try { for (int i = from; i < from + n; i++) ((Component)scratch[i]).SyncLifecycle(); }
            finally { scratch.RemoveRange(from, scratch.Count - from); }
        }
        if (!active) Host.OnObjectDeactivated(this);
        var children = Transform.ChildList;
        n = children.Count;
        if (n > 0)
        {
            for (int i = 0; i < n; i++) scratch.Add(children[i]);
            try
            {
                for (int i = from; i < from + n; i++)
                {
                    var child = ((Transform)scratch[i]).SceneObject;
                    // moved elsewhere by a callback: its own place decides
                    if (child.Transform.Parent != Transform) child.RefreshLifecycle();
                    else child.RefreshLifecycle(_lifecycleActive && child._activeSelf && !child._destroyRequested);
                }
            }
            finally { scratch.RemoveRange(from, scratch.Count - from); }
        }
    }

    public override string ToString() => $"{Name} (SceneObject)";
}
