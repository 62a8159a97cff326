using System.Collections;
using Engine.Routines;

namespace Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The host calls the hooks in this order: created (once, when the
/// object is first active), enabled, first frame, then each frame, after each frame and each fixed step;
/// disabled when the component or its object stops being active, destroyed at the end.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool _created;
    internal bool _enabledSeen;
    internal bool _firstFrameDone;
    internal bool _destroyRequested;
    internal bool _destroyedCalled;
    internal long Seq;
    internal int _updateSlots; // which frame lists hold this component
    internal ComponentCensus.Bucket? _censusBucket;
    internal int _censusIndex;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null) SyncLifecycle();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !_destroyRequested && SceneObject.ActiveInHierarchy;

    public bool IsDestroyed => _destroyRequested;

    // ---- hooks ----
    protected virtual void OnCreate() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnFirstFrame() { }
    protected virtual void OnFrame() { }
    protected virtual void OnAfterFrame() { }
    protected virtual void OnFixedStep() { }
    protected virtual void OnDestroyed() { }

    // the host calls the hooks through these, so overrides elsewhere stay plain `protected`
    internal void RunCreate() => OnCreate();
    internal void RunEnable() => OnEnable();
    internal void RunDisable() => OnDisable();
    internal void RunFirstFrame() => OnFirstFrame();
    internal void RunFrame() => OnFrame();
    internal void RunAfterFrame() => OnAfterFrame();
    internal void RunFixedStep() => OnFixedStep();
    internal void RunDestroyed() => OnDestroyed();

    // ---- component look-ups on the owning object ----
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();
    public int SendMessage(string operation, object? argument = null, bool requireReceiver = false) =>
        SceneObject.SendMessage(operation, argument, requireReceiver);

    // ---- routines ----

    /// <summary>Runs <paramref name="routine"/> now up to its first wait; it then resumes each frame until done.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.Host.Routines.Start(this, routine);

    /// <summary>
    /// Like <see cref="StartRoutine(IEnumerator)"/>, on a routine object the runner takes back when it ends: for
    /// routines started often (every move), which then cost no allocation. Only a handle is handed out.
    /// </summary>
    public RoutineHandle StartPooledRoutine(IEnumerator routine) => SceneObject.Host.Routines.StartPooled(this, routine);

    /// <summary>Starts the routine operation of this component with the given name and optional argument.</summary>
    public Routine? StartRoutine(string operation, object? argument = null)
    {
        var e = Operations.CreateRoutineByName(this, operation, argument);
        if (e == null)
        {
            Log.Error($"No routine '{operation}' on {GetType().Name}.", this);
            return null;
        }
        return StartRoutine(e);
    }

    /// <summary>Stops a routine of this component; its iterator is disposed so pending `finally` blocks run.</summary>
    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => SceneObject.Host.Routines.StopAll(this);

    // ---- delayed calls ----

    /// <summary>Calls the parameterless operation <paramref name="operation"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string operation, float delay) => SceneObject.Host.DelayedCalls.Schedule(this, operation, delay);

    public void CancelInvoke(string operation) => SceneObject.Host.DelayedCalls.Cancel(this, operation);
    public void CancelInvoke() => SceneObject.Host.DelayedCalls.CancelAll(this);
    public bool IsInvoking(string operation) => SceneObject.Host.DelayedCalls.IsPending(this, operation);

    // ---- lifecycle plumbing ----

    internal void SyncLifecycle()
    {
        var obj = SceneObject;
        bool objActive = obj._lifecycleActive && !_destroyRequested;
        if (objActive && !_created)
        {
            _created = true;
            obj.Host.SafeCall(this, static c => c.RunCreate());
            if (_destroyRequested || obj._destroyRequested) return; // a second copy may remove itself on creation
        }
        bool want = objActive && _enabled && _created && !_destroyRequested;
        if (want && !_enabledSeen)
        {
            _enabledSeen = true;
            obj.Host.Register(this);
            obj.Host.SafeCall(this, static c => c.RunEnable());
        }
        else if (!want && _enabledSeen)
        {
            _enabledSeen = false;
            obj.Host.Unregister(this);
            obj.Host.SafeCall(this, static c => c.RunDisable());
        }
    }

    public override string ToString() => $"{SceneObject?.Name} ({GetType().Name})";
}
