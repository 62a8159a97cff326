using System.Numerics;

namespace Engine.Core;

/// <summary>
/// Place of a scene object: local position, rotation about z (degrees) and scale, under an optional parent.
/// World values are computed from the parent chain on every read, so queries always see where things are now.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    // where this transform last stood among its siblings: a room's holder has thousands of children, and a
    // child leaving it is found from here instead of from the front
    private int _siblingHint;
    // the parent's count of children gone when the hint was taken: siblings before it that left since moved it
    // down by as many, so a room's contents leaving their holder one after another are each found at once
    private long _hintDepartures;
    private long _departures;

    internal Transform(SceneObject owner) { SceneObject = owner; }

    public SceneObject SceneObject { get; }
    public string Name => SceneObject.Name;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public IReadOnlyList<Transform> Children => _children;

    /// <summary>The children themselves, for engine walks that must not box an enumerator per object.</summary>
    internal List<Transform> ChildList => _children;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches notice moves cheaply.</summary>
    public int Version { get; private set; }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Touch(); }
    }

    /// <summary>
    /// Lean about x relative to the parent, in degrees. The 2D renderer does not draw it; it is kept for effects that
    /// tilt sprites with a tilted camera, and changing it does not count as a move.
    /// </summary>
    public float LocalTiltX { get; set; }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees (the sum of the chain; mirror scales do not reverse it).</summary>
    public float Rotation
    {
        get
        {
            float r = _localRotation;
            for (var p = _parent; p != null; p = p._parent) r += p._localRotation;
            return r;
        }
        set => LocalRotation = value - (_parent?.Rotation ?? 0f);
    }

    /// <summary>World scale, ignoring rotation (the product of local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    public Vector3 Right => MathX.Rotate(MathX.Right, Rotation);
    public Vector3 Up => MathX.Rotate(MathX.Up, Rotation);

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Maps a point of this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = ApplyLocal(local);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        return UnapplyLocal(p);
    }

    /// <summary>Maps a direction (no translation, no scale) from local to world.</summary>
    public Vector3 TransformDirection(Vector3 local) => MathX.Rotate(local, Rotation);

    private Vector3 ApplyLocal(Vector3 p)
    {
        var scaled = new Vector3(p.X * _localScale.X, p.Y * _localScale.Y, p.Z * _localScale.Z);
        var rotated = _localRotation == 0f ? scaled : MathX.Rotate(scaled, _localRotation);
        return rotated + _localPosition;
    }

    private Vector3 UnapplyLocal(Vector3 p)
    {
        var q = p - _localPosition;
        if (_localRotation != 0f) q = MathX.Rotate(q, -_localRotation);
        return new Vector3(Div(q.X, _localScale.X), Div(q.Y, _localScale.Y), Div(q.Z, _localScale.Z));
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    /// <summary>Turns this transform about a world point by the given degrees around z.</summary>
    public void RotateAround(Vector3 point, float degrees)
    {
        var offset = Position - point;
        Position = point + MathX.Rotate(offset, degrees);
        LocalRotation += degrees;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to the root of the object's current scene).
    /// With <paramref name="keepWorld"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");

        Vector3 worldPos = default, worldScale = default;
        float worldRot = 0;
        if (keepWorld) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var sceneBefore = SceneObject.Scene;
        bool wasRoot = _parent == null;
        _parent?.RemoveChild(this);
        _parent = parent;
        if (parent != null)
        {
            _siblingHint = parent._children.Count;
            _hintDepartures = parent._departures;
            parent._children.Add(this);
        }
        SceneObject.Host.HierarchyChanges++;
        SceneObject.OnParentChanged(wasRoot, sceneBefore);

        if (keepWorld)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(DivOr(worldScale.X, parentScale.X), DivOr(worldScale.Y, parentScale.Y), DivOr(worldScale.Z, parentScale.Z));
            Rotation = worldRot;
            Position = worldPos;
        }
        Touch();
    }

    private static float DivOr(float a, float b) => b == 0f ? a : a / b;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Direct child by name; a path "a/b" walks down several levels.</summary>
    public Transform? Find(string nameOrPath)
    {
        var t = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.IndexOfChild(this);
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { SceneObject.Scene?.MoveRoot(SceneObject, index); return; }
        var list = _parent._children;
        _parent.RemoveChild(this);
        _siblingHint = Math.Clamp(index, 0, list.Count);
        _hintDepartures = _parent._departures;
        list.Insert(_siblingHint, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // colliders on this object that a physics world holds: told when the transform moves, so only they are rebinned;
    // an object mostly holds one, kept without a list
    private Engine.Physics.Collider? _collider;
    private List<Engine.Physics.Collider>? _moreColliders;

    internal void AddCollider(Engine.Physics.Collider c)
    {
        if (_collider == null && (_moreColliders == null || _moreColliders.Count == 0)) _collider = c;
        else (_moreColliders ??= new List<Engine.Physics.Collider>(1)).Add(c);
    }

    internal void RemoveCollider(Engine.Physics.Collider c)
    {
        if (_collider != c)
        {
            _moreColliders?.Remove(c);
            return;
        }
        _collider = null;
        if (_moreColliders is { Count: > 0 })
        {
            _collider = _moreColliders[0];
            _moreColliders.RemoveAt(0);
        }
    }

    private void Touch()
    {
        Version++;
        SceneObject.Host.TransformChanges++;
        if (_collider != null) _collider.World?.QueueStale(_collider);
        if (_moreColliders != null)
            for (int i = 0; i < _moreColliders.Count; i++) _moreColliders[i].World?.QueueStale(_moreColliders[i]);
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    internal void DetachForDestroy()
    {
        _parent?.RemoveChild(this);
        _parent = null;
        SceneObject.Host.HierarchyChanges++;
    }

    // Siblings only move down when one before them leaves, so the search goes down from the hint first.
    private int IndexOfChild(Transform child)
    {
        var list = _children;
        int n = list.Count;
        long gone = _departures - child._hintDepartures;
        if (gone > 0 && gone <= child._siblingHint)
        {
            int guess = child._siblingHint - (int)gone;
            if (guess < n && ReferenceEquals(list[guess], child)) return Found(child, guess);
        }
        int h = Math.Min(child._siblingHint, n - 1);
        for (int i = h; i >= 0; i--)
            if (ReferenceEquals(list[i], child)) return Found(child, i);
        for (int i = h + 1; i < n; i++)
            if (ReferenceEquals(list[i], child)) return Found(child, i);
        return -1;
    }

    private int Found(Transform child, int index)
    {
        child._siblingHint = index;
        child._hintDepartures = _departures;
        return index;
    }

    private void RemoveChild(Transform child)
    {
        int i = IndexOfChild(child);
        if (i < 0) return;
        _children.RemoveAt(i);
        _departures++;
    }

    /// <summary>
    /// This transform's index among its siblings for a find that orders many objects: a hint that no longer holds
    /// re-reads every sibling's place at once, so a big holder is read once however many of its children are asked about.
    /// </summary>
    internal int SiblingIndexForOrder()
    {
        var parent = _parent!;
        var list = parent._children;
        int h = _siblingHint;
        if (h < list.Count && ReferenceEquals(list[h], this)) return h;
        for (int i = 0; i < list.Count; i++) parent.Found(list[i], i);
        return _siblingHint;
    }

    public override string ToString() => $"{Name} (Transform)";
}
