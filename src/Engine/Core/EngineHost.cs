using System.Reflection;
using Engine.Routines;
using Engine.Scenes;

namespace Engine.Core;

/// <summary>
/// Runs the frame. Tests make a fresh host and call <see cref="Step"/> with a controlled delta.
/// The current host belongs to the flow of control (an async-local value), set when a host is made and each time
/// it steps: the save store's continuations run on workers yet must reach the host that started them, and tests
/// stepping their own hosts on other threads must never see each other's. A host owns its per-run statics
/// (<see cref="HostLocal{T}"/>), so a new one starts clean.
/// The order of a frame: input, fixed steps (callbacks, contacts, physics waits), first-frame and per-frame
/// callbacks, tweens, routines (and delayed calls), after-frame callbacks, deferred destroys.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public const float DefaultFixedDeltaTime = 0.02f;
    private const int MaxFixedStepsPerFrame = 8;

    private static readonly AsyncLocal<EngineHost?> _current = new();

    private readonly List<Scene> _loadedScenes = new();
    private readonly List<IEngineSystem> _systems = new();
    private readonly Dictionary<Type, IEngineSystem> _systemsByType = new();
    private readonly FrameList _frame = new(Hook.Frame);
    private readonly FrameList _after = new(Hook.After);
    private readonly FrameList _fixed = new(Hook.Fixed);
    private readonly List<Component> _firstFrameQueue = new();
    private readonly List<Component> _firstFrameBuffer = new();
    private List<object> _destroyQueue = new();
    private double _fixedAccumulator;
    private long _objectIds;
    private long _componentSeq;
    private int _sceneHandles;
    private bool _inStep;

    public EngineHost()
    {
        Locals = HostLocalStore.TakePending();
        _current.Value?.Shutdown();
        _current.Value = this;
        Routines = new RoutineRunner(this);
        DelayedCalls = new DelayedCalls(this);
        KeepAliveScene = new Scene(NextSceneHandle(), "KeepAlive", "", -1) { IsLoaded = true, Live = true, IsKeepAlive = true };
        DefaultScene = new Scene(NextSceneHandle(), "Untitled", "", -1) { IsLoaded = true, Live = true };
        _loadedScenes.Add(DefaultScene);
        ActiveScene = DefaultScene;
    }

    /// <summary>
    /// Starts the set-up of this flow's next host afresh (a host still current here is ended first): what the flow
    /// chooses before making it (platform, seed) is then its own, never shared with runs made beside it.
    /// </summary>
    public static void BeginSetUp()
    {
        _current.Value?.Dispose();
        HostLocalStore.BeginFlow();
    }

    public static EngineHost Current => _current.Value ?? throw new InvalidOperationException("No engine host is running.");
    public static EngineHost? CurrentOrNull => _current.Value;

    internal HostLocalStore Locals { get; }

    // ---- time ----
    public long FrameCount { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public long PhysicsStepCount { get; private set; }
    public FramePhase Phase
    {
        get => _phase;
        private set
        {
            if (ProbeAllocations) MarkPhase();
            _phase = value;
        }
    }

    private FramePhase _phase;

    // ---- allocation probe ----

    /// <summary>
    /// When on, each frame counts what the frame thread allocates in each phase and remembers the first component call
    /// that allocated, so a test holding a frame to zero bytes can name where they went. Off, it costs one test a phase.
    /// </summary>
    public bool ProbeAllocations { get; set; }

    /// <summary>Bytes the last probed frame allocated in <paramref name="phase"/>.</summary>
    public long PhaseAllocated(FramePhase phase) => _phaseBytes[(int)phase];

    /// <summary>The first component call of the last probed frame that allocated, and its bytes.</summary>
    public (Type? Type, long Bytes) FirstAllocatingCall { get; private set; }

    private readonly long[] _phaseBytes = new long[Enum.GetValues<FramePhase>().Length];
    private long _phaseMark;

    private void StartProbe()
    {
        Array.Clear(_phaseBytes);
        FirstAllocatingCall = default;
        _phaseMark = GC.GetAllocatedBytesForCurrentThread();
    }

    private void MarkPhase()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _phaseBytes[(int)_phase] += now - _phaseMark;
        _phaseMark = now;
    }

    /// <summary>Counts transform changes of this host's objects, so caches (physics) skip their scan when nothing moved.</summary>
    internal long TransformChanges;

    /// <summary>Counts parent changes of this host's objects, so an object's cached root is looked up again after one.</summary>
    internal long HierarchyChanges;

    /// <summary>Counts layer changes of this host's objects, so per-layer tallies know when to recount.</summary>
    internal long LayerChanges;

    /// <summary>The host's components by type, so finds look at the candidates of their type.</summary>
    internal ComponentCensus Census { get; } = new();

    /// <summary>Objects made and not torn down: tells a find whether walking them beats ordering its candidates.</summary>
    internal int ObjectCount;

    // a find orders its candidates when it has at most one for this many objects, and walks the scenes otherwise
    private const int ObjectsPerOrderedCandidate = 4;

    /// <summary>Copies of the component and child lists a lifecycle walk is going through, nested walks above outer ones.</summary>
    internal List<object> LifecycleScratch { get; } = new();

    public RoutineRunner Routines { get; }
    public DelayedCalls DelayedCalls { get; }

    // ---- scenes ----
    public Scene DefaultScene { get; }
    public Scene KeepAliveScene { get; }

    /// <summary>Scene that new objects join (the scene of the last single load unless changed).</summary>
    public Scene ActiveScene { get; set; }

    /// <summary>Set by the scene loader while it builds a scene, so created objects land in it.</summary>
    internal Scene? BuildingScene { get; set; }
    internal Scene TargetScene => BuildingScene ?? ActiveScene;

    /// <summary>Loaded scenes in load order (the keep-alive scene is not listed).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;

    internal List<Scene> LoadedSceneList => _loadedScenes;
    internal int NextSceneHandle() => ++_sceneHandles;
    internal long NextObjectId() => ++_objectIds;
    internal long NextComponentSeq() => ++_componentSeq;

    // ---- systems ----

    /// <summary>The host's instance of an engine service, created and attached on first use.</summary>
    public T GetSystem<T>() where T : class, IEngineSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var sys = new T();
        _systemsByType[typeof(T)] = sys;
        _systems.Add(sys);
        sys.Attach(this);
        return sys;
    }

    public T? FindSystem<T>() where T : class, IEngineSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="deltaTime"/> real seconds.</summary>
    public void Step(float deltaTime)
    {
        if (_inStep) throw new InvalidOperationException("EngineHost.Step called from inside a frame.");
        if (_current.Value != this) _current.Value = this;
        _inStep = true;
        try
        {
            FrameCount++;
            UnscaledDeltaTime = deltaTime;
            DeltaTime = deltaTime * TimeScale;
            Time += DeltaTime;
            RealTime += deltaTime;

            if (ProbeAllocations) StartProbe();
            Phase = FramePhase.Input;
            foreach (var s in SystemsSnapshot()) Guard(s, static x => x.OnInput());

            Phase = FramePhase.Physics;
            _fixedAccumulator += DeltaTime;
            int steps = 0;
            while (_fixedAccumulator >= FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
            {
                _fixedAccumulator -= FixedDeltaTime;
                PhysicsStepCount++;
                steps++;
                _fixed.Run(this, static c => c.RunFixedStep());
                foreach (var s in SystemsSnapshot()) Guard(s, static x => x.OnPhysicsStep());
                Routines.Resume(physicsPhase: true);
            }
            if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = Math.Min(_fixedAccumulator, FixedDeltaTime);

            Phase = FramePhase.Update;
            RunFirstFrames();
            _frame.Run(this, static c => c.RunFrame());

            Phase = FramePhase.Tweens;
            foreach (var s in SystemsSnapshot())
            {
                try { s.OnTweens(DeltaTime, UnscaledDeltaTime); } // no lambda: this runs every frame
                catch (Exception ex) { Log.Exception(ex, s.GetType().Name); }
            }

            Phase = FramePhase.Routines;
            foreach (var s in SystemsSnapshot()) Guard(s, static x => x.OnBeforeRoutines());
            DelayedCalls.Run();
            Routines.Resume(physicsPhase: false);

            Phase = FramePhase.AfterUpdate;
            _after.Run(this, static c => c.RunAfterFrame());

            Phase = FramePhase.Destroy;
            ProcessDestroys();
            foreach (var s in SystemsSnapshot()) Guard(s, static x => x.OnFrameEnd());
        }
        finally
        {
            Phase = FramePhase.Idle;
            _inStep = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void StepFrames(int frames, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 10000, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Step(deltaTime);
        }
        return done();
    }

    private IEngineSystem[] _systemsBuffer = Array.Empty<IEngineSystem>();
    private int _systemsVersion = -1;

    private IEngineSystem[] SystemsSnapshot()
    {
        if (_systemsVersion != _systems.Count)
        {
            _systemsBuffer = _systems.ToArray();
            _systemsVersion = _systems.Count;
        }
        return _systemsBuffer;
    }

    private static void Guard(IEngineSystem s, Action<IEngineSystem> a)
    {
        try { a(s); }
        catch (Exception ex) { Log.Exception(ex, s.GetType().Name); }
    }

    private void RunFirstFrames()
    {
        if (_firstFrameQueue.Count == 0) return;
        _firstFrameBuffer.Clear();
        _firstFrameBuffer.AddRange(_firstFrameQueue);
        _firstFrameQueue.Clear();
        foreach (var c in _firstFrameBuffer)
        {
            if (c._firstFrameDone) continue;
            if (!c._enabledSeen || c._destroyRequested) continue; // re-queued when enabled again
            c._firstFrameDone = true;
            SafeCall(c, static x => x.RunFirstFrame());
        }
        _firstFrameBuffer.Clear();
    }

    // ---- registration (called from Component.SyncLifecycle) ----

    internal void Register(Component c)
    {
        var hooks = c._censusBucket?.Hooks ?? HookInfo.Of(c.GetType());
        var mask = hooks.Mask;
        if (mask == Hook.None) return; // nothing of it runs in a frame: a room's thousands of cells queue nothing
        if ((mask & Hook.Frame) != 0) _frame.Add(c, hooks.Order);
        if ((mask & Hook.After) != 0) _after.Add(c, hooks.Order);
        if ((mask & Hook.Fixed) != 0) _fixed.Add(c, hooks.Order);
        if (!c._firstFrameDone) _firstFrameQueue.Add(c);
    }

    internal void Unregister(Component c)
    {
        _frame.Remove(c);
        _after.Remove(c);
        _fixed.Remove(c);
    }

    internal void SafeCall(Component c, Action<Component> hook)
    {
        long before = ProbeAllocations && FirstAllocatingCall.Type == null ? GC.GetAllocatedBytesForCurrentThread() : -1;
        try { hook(c); }
        catch (Exception ex) { Log.Exception(ex, c); }
        if (before >= 0 && GC.GetAllocatedBytesForCurrentThread() is var after && after != before) FirstAllocatingCall = (c.GetType(), after - before);
    }

    internal void OnObjectDeactivated(SceneObject obj)
    {
        Routines.StopAllOfObject(obj);
        DelayedCalls.CancelForObject(obj);
    }

    // ---- destruction ----

    internal void RequestDestroy(object target)
    {
        switch (target)
        {
            case SceneObject o: o.MarkDestroyRequested(); break;
            case Component c: c._destroyRequested = true; c.SceneObject.ComponentsVersion++; break;
        }
        _destroyQueue.Add(target);
        if (!_inStep) { } // torn down at the end of the next frame
    }

    /// <summary>Tears down everything whose destruction was requested, including what that teardown destroys.</summary>
    internal void ProcessDestroys()
    {
        // a teardown that asks for this again leaves the new requests to the loop below
        if (_processingDestroys) return;
        _processingDestroys = true;
        try
        {
            for (int guard = 0; _destroyQueue.Count > 0 && guard < 64; guard++)
            {
                // the batch's list and the queue swap places, so a frame that destroys copies nothing
                (_destroyQueue, _destroyBatch) = (_destroyBatch, _destroyQueue);
                try
                {
                    foreach (var t in _destroyBatch)
                    {
                        if (t is SceneObject o) TearDown(o);
                        else if (t is Component c) TearDown(c);
                    }
                }
                finally { _destroyBatch.Clear(); }
            }
        }
        finally { _processingDestroys = false; }
    }

    private List<object> _destroyBatch = new();
    private bool _processingDestroys;

    private void TearDown(SceneObject o)
    {
        if (o._destroyed) return;
        foreach (var child in o.Transform.Children.ToArray()) TearDown(child.SceneObject);
        foreach (var c in o._components.ToArray()) TearDown(c, removeFromObject: false);
        o._destroyed = true;
        ObjectCount--;
        o._lifecycleActive = false;
        Routines.StopAllOfObject(o);
        DelayedCalls.CancelForObject(o);
        if (o.Transform.Parent == null) o._rootScene?.RemoveRoot(o);
        else o.Transform.DetachForDestroy();
        Destroyed?.Invoke(o);
    }

    private void TearDown(Component c, bool removeFromObject = true)
    {
        if (c._destroyedCalled) return;
        c._destroyRequested = true;
        c.SceneObject.ComponentsVersion++;
        if (c._enabledSeen)
        {
            c._enabledSeen = false;
            Unregister(c);
            SafeCall(c, static x => x.RunDisable());
        }
        c._destroyedCalled = true;
        Census.Remove(c);
        Routines.StopAll(c);
        DelayedCalls.CancelAll(c);
        if (c._created) SafeCall(c, static x => x.RunDestroyed());
        if (removeFromObject && c.SceneObject._components.Remove(c)) c.SceneObject.ComponentsVersion++;
    }

    /// <summary>Raised once per object as it is torn down (cross-scene ids, physics and tweens drop it).</summary>
    public event Action<SceneObject>? Destroyed;

    // ---- queries over loaded scenes ----

    /// <summary>Every scene object of the loaded scenes (keep-alive first), depth first in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive)
    {
        foreach (var s in ScenesInOrder())
            foreach (var root in s.Roots.ToArray())
                foreach (var o in Walk(root, includeInactive))
                    yield return o;
    }

    /// <summary>
    /// The components of type <typeparamref name="T"/> of every object <see cref="AllObjects"/> gives, in its order,
    /// without an iterator or a copy per object: a big room holds tens of thousands of objects.
    /// </summary>
    internal void CollectComponents<T>(List<T> results, bool includeInactive) where T : class
    {
        var buckets = Census.Covering(typeof(T));
        int candidates = ComponentCensus.Count(buckets);
        if (candidates == 0) return;
        if (!WalkFinds && (long)candidates * ObjectsPerOrderedCandidate <= ObjectCount)
        {
            ComponentCensus.CollectInOrder(this, buckets, results, includeInactive, firstOnly: false);
            return;
        }
        CollectScene(KeepAliveScene, results, includeInactive);
        for (int i = 0; i < _loadedScenes.Count; i++)
            if (_loadedScenes[i].IsLoaded) CollectScene(_loadedScenes[i], results, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> that <see cref="CollectComponents"/> would give.</summary>
    internal T? FindFirstComponent<T>(bool includeInactive) where T : class
    {
        var buckets = Census.Covering(typeof(T));
        int candidates = ComponentCensus.Count(buckets);
        if (candidates == 0) return null;
        if (!WalkFinds && (long)candidates * ObjectsPerOrderedCandidate <= ObjectCount)
        {
            return (T?)(object?)ComponentCensus.FirstInOrder(this, buckets, includeInactive);
        }
        var found = FirstInScene<T>(KeepAliveScene, includeInactive);
        for (int i = 0; found == null && i < _loadedScenes.Count; i++)
            if (_loadedScenes[i].IsLoaded) found = FirstInScene<T>(_loadedScenes[i], includeInactive);
        return found;
    }

    /// <summary>Tests set this to compare the ordered candidates with a walk of every object.</summary>
    internal bool WalkFinds { get; set; }

    private static T? FirstInScene<T>(Scene scene, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchy)) continue;
            var found = FirstInTree<T>(root, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static T? FirstInTree<T>(SceneObject o, bool includeInactive) where T : class
    {
        var own = o.GetComponent<T>();
        if (own != null) return own;
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (c.IsDestroyed || (!includeInactive && !c.ActiveSelf)) continue;
            var found = FirstInTree<T>(c, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectScene<T>(Scene scene, List<T> results, bool includeInactive) where T : class
    {
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchy)) continue;
            CollectTree(root, results, includeInactive);
        }
    }

    // below an object that counts, a child counts when it is not destroyed and, for active-only finds, active itself
    private static void CollectTree<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        o.GetComponents(results);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].SceneObject;
            if (c.IsDestroyed || (!includeInactive && !c.ActiveSelf)) continue;
            CollectTree(c, results, includeInactive);
        }
    }

    internal IEnumerable<Scene> ScenesInOrder()
    {
        yield return KeepAliveScene;
        foreach (var s in _loadedScenes.ToArray()) if (s.IsLoaded) yield return s;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        if (o.IsDestroyed) yield break;
        if (!includeInactive && !o.ActiveInHierarchy) yield break;
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Walk(c.SceneObject, includeInactive))
                yield return d;
    }

    // ---- teardown ----

    private void Shutdown()
    {
        foreach (var s in _systems.ToArray()) Guard(s, static x => x.OnShutdown());
        Routines.StopEverything();
    }

    public void Dispose()
    {
        Shutdown();
        if (_current.Value == this) _current.Value = null;
    }

    // ---- per-type hook table ----

    [Flags]
    internal enum Hook { None = 0, Frame = 1, After = 2, Fixed = 4, FirstFrame = 8 }

    /// <summary>Which frame hooks a component type overrides, and its execution order.</summary>
    internal sealed class HookInfo
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, HookInfo> _cache = new();
        public Hook Mask;
        public int Order;

        public static HookInfo Of(Type t) => _cache.GetOrAdd(t, static type =>
        {
            var info = new HookInfo { Order = type.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0 };
            if (Overrides(type, "OnFrame")) info.Mask |= Hook.Frame;
            if (Overrides(type, "OnAfterFrame")) info.Mask |= Hook.After;
            if (Overrides(type, "OnFixedStep")) info.Mask |= Hook.Fixed;
            if (Overrides(type, "OnFirstFrame")) info.Mask |= Hook.FirstFrame;
            return info;
        });

        private static bool Overrides(Type t, string name)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    /// <summary>Components of one hook kind, sorted by (type order, registration); removal is lazy.</summary>
    private sealed class FrameList
    {
        private readonly Hook _kind;
        private readonly List<(int Order, long Seq, Component C)> _items = new();
        private readonly HashSet<Component> _members = new(ReferenceEqualityComparer.Instance);
        private Component[] _buffer = new Component[16];
        private bool _dirty;

        // made once: a lambda at the purge would be a new closure each time a component is switched off and on
        private readonly Predicate<(int Order, long Seq, Component C)> _gone;

        public FrameList(Hook kind)
        {
            _kind = kind;
            _gone = i => !_members.Contains(i.C);
        }

        public void Add(Component c, int order)
        {
            if (_members.Contains(c)) return;
            Purge(); // a component switched off and on again must not keep its stale entry beside the new one
            _members.Add(c);
            var key = (order, c.Seq, c);
            // a room going live registers in the order its components were made: most go after the last
            if (_items.Count == 0 || _items[^1].Order < order || (_items[^1].Order == order && _items[^1].Seq < c.Seq))
            {
                _items.Add(key);
                return;
            }
            int lo = 0, hi = _items.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) / 2;
                var m = _items[mid];
                if (m.Order < order || (m.Order == order && m.Seq < c.Seq)) lo = mid + 1; else hi = mid;
            }
            _items.Insert(lo, key);
        }

        public void Remove(Component c)
        {
            if (_members.Remove(c)) _dirty = true;
        }

        private void Purge()
        {
            if (!_dirty) return;
            _items.RemoveAll(_gone);
            _dirty = false;
        }

        public void Run(EngineHost host, Action<Component> hook)
        {
            Purge();
            int n = _items.Count;
            if (n == 0) return;
            if (_buffer.Length < n) _buffer = new Component[Math.Max(n, _buffer.Length * 2)];
            for (int i = 0; i < n; i++) _buffer[i] = _items[i].C;
            for (int i = 0; i < n; i++)
            {
                var c = _buffer[i];
                _buffer[i] = null!;
                if (!_members.Contains(c) || c._destroyRequested || !c._firstFrameDone) continue;
                host.SafeCall(c, hook);
            }
        }
    }
}
