using Engine.Scenes;
using System.Numerics;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// A 2D shape on its object, found by the queries of <see cref="PhysicsQuery"/> while it is enabled and its
/// object is active. The layer is the object's <see cref="SceneObject.Layer"/>, the depth its world z. The world
/// shape follows the transform (position, rotation about z, lossy scale) and is recomputed when it changes.
/// Change the shape through the properties: they tell the physics world about it.
/// </summary>
public abstract class Collider : Component
{
    // Run-time caches. A copied collider may carry these over; Shape.Owner and Register catch that.
    [NonSerialized] private Shape? _shape;
    [NonSerialized] private int _shapeVersion;
    [NonSerialized] private bool _shapeDirty = true;
    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int QueryStamp;
    [NonSerialized] internal bool Binned;
    [NonSerialized] internal bool Oversized;
    [NonSerialized] internal int BinX0, BinY0, BinX1, BinY1;

    private protected Collider() { }

    /// <summary>Trigger colliders report contacts (<see cref="ITriggerReceiver"/>); queries find them like any other.</summary>
    [Serialized]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            World?.TriggerChanged(this);
        }
    }

    [NonSerialized] private bool _isTrigger;

    /// <summary>Set while the world holds this collider in its list of shapes to bring up to date.</summary>
    [NonSerialized] internal bool QueuedStale;

    public int Layer => SceneObject.Layer;

    /// <summary>The object's world z, which the depth window of a query filters on.</summary>
    public float Depth => Transform.Position.Z;

    /// <summary>Enabled, not destroyed, and its object active in the hierarchy: what the queries see.</summary>
    public bool IsQueryable => Enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    /// <summary>The nearest enabled <see cref="PhysicsBody"/> on this object or an ancestor, if any.</summary>
    public PhysicsBody? Body
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                foreach (var c in t.SceneObject._components)
                    if (c is PhysicsBody b && b.Enabled && !b._destroyRequested) return b;
            return null;
        }
    }

    /// <summary>The object of <see cref="Body"/>, or this collider's own object when there is none.</summary>
    public SceneObject AttachedBody => Body?.SceneObject ?? SceneObject;

    /// <summary>World bounds of the current shape (empty shapes have zero bounds).</summary>
    public Vector2 BoundsMin => GetShape().Min;
    public Vector2 BoundsMax => GetShape().Max;

    /// <summary>Whether the point lies inside this collider's current shape (an edge point does not), whatever its enabled state.</summary>
    public bool ContainsPoint(Vector2 point) => Geometry.Contains(GetShape(), point, PhysicsWorld.Epsilon);

    /// <summary>Whether the two current shapes share area (touching edges do not count), whatever their enabled state.</summary>
    public bool Overlaps(Collider other) => Geometry.Overlaps(GetShape(), other.GetShape(), PhysicsWorld.Epsilon);

    // ---- lifecycle ----

    protected sealed override void OnCreate() => SceneObject.Host.GetSystem<PhysicsWorld>().Register(this);

    protected sealed override void OnDestroyed() => World?.Unregister(this);

    // ---- shape cache ----

    /// <summary>Called by the shape properties.</summary>
    private protected void ShapeChanged()
    {
        _shapeDirty = true;
        World?.QueueStale(this);
    }

    internal void ResetCaches()
    {
        // a shape this collider worked out itself stays (it knows when it is stale); one a copy carried over goes
        if (_shape == null || _shape.Owner != this)
        {
            _shape = null;
            _shapeDirty = true;
        }
        QueryStamp = 0;
        QueuedStale = false;
        Binned = false;
        Oversized = false;
    }

    /// <summary>Whether the cached shape no longer matches the transform or the shape settings.</summary>
    internal bool IsShapeStale => _shapeDirty || _shape == null || _shape.Owner != this || _shapeVersion != Transform.Version;

    /// <summary>The current world shape, rebuilt when the transform or the settings changed.</summary>
    internal Shape GetShape()
    {
        if (!IsShapeStale) return _shape!;
        if (_shape == null || _shape.Owner != this) _shape = new Shape(this);
        _shape.Clear();
        BuildShape(_shape);
        _shape.Finish(Transform.Position.Z);
        _shapeVersion = Transform.Version;
        _shapeDirty = false;
        World?.Rebin(this);
        return _shape;
    }

    /// <summary>
    /// Works out the world shape ahead of registration, while its scene still builds: the frame that brings a big
    /// room to life then only bins the shapes.
    /// </summary>
    internal bool Prepare()
    {
        if (World != null || IsDestroyed) return false;
        GetShape();
        return true;
    }

    /// <summary>The cached shape as it is; the world keeps it fresh before a query reads it.</summary>
    internal Shape CachedShape => _shape!;

    private protected abstract void BuildShape(Shape shape);

    private protected Vector2 ToWorld(Vector2 local)
    {
        var w = Transform.TransformPoint(new Vector3(local, 0f));
        return new Vector2(w.X, w.Y);
    }
}
