using Engine.Scenes;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// What sprite, line and particle renderers share: sorting, material, world bounds and visibility.
/// Only enabled renderers on active objects take part in drawing; the draw list is built by
/// <see cref="RenderWorld.CollectDrawList"/>.
/// </summary>
public abstract class Renderer : Component, ICopyAware
{
    private string _sortingLayerName = SortingLayers.DefaultName;
    private int _layerIndex;
    private int _layerVersion = -1;
    private Material? _material;
    private PropertyStore? _block;
    private Rect _bounds;
    private int _boundsTransformVersion = -1;
    private int _boundsContentVersion = -1;
    private int _contentVersion;
    private Action<Renderer, bool>? _visibilityChanged;
    internal bool LastVisible;
    internal int WorldIndex = -1;

    private protected Renderer() { }

    /// <summary>Sorting layer by name. An unknown name is kept (the table may gain it later) and sorts as "Default".</summary>
    [Serialized]
    public string SortingLayerName
    {
        get => _sortingLayerName;
        set
        {
            var name = string.IsNullOrEmpty(value) ? SortingLayers.DefaultName : value;
            if (name == _sortingLayerName) return;
            if (!SortingLayers.Contains(name))
                Log.Warning($"Unknown sorting layer '{name}' on '{SceneObject?.Path ?? GetType().Name}'; it sorts as '{SortingLayers.DefaultName}' until the layer is defined.",
                    SceneObject == null ? null : this);
            _sortingLayerName = name;
            _layerVersion = -1;
        }
    }

    /// <summary>Index of the layer in <see cref="SortingLayers"/>, the "Default" index for an unknown name.</summary>
    public int SortingLayerIndex
    {
        get
        {
            if (_layerVersion != SortingLayers.Version)
            {
                int i = SortingLayers.IndexOf(_sortingLayerName);
                _layerIndex = i >= 0 ? i : Math.Max(0, SortingLayers.IndexOf(SortingLayers.DefaultName));
                _layerVersion = SortingLayers.Version;
            }
            return _layerIndex;
        }
    }

    /// <summary>Order inside the layer: higher draws on top.</summary>
    [Serialized]
    public int SortingOrder { get; set; }

    /// <summary>The shared material by its registered name, as scene files give it; an unknown name keeps the default.</summary>
    [Serialized(Copy = false)]
    public string? MaterialName
    {
        get => _material?.Name;
        set
        {
            if (string.IsNullOrEmpty(value)) { _material = null; return; }
            if (MaterialRegistry.TryGet(value, out var m)) _material = m;
            else Log.Warning($"Unknown material '{value}' on '{SceneObject?.Path ?? "(unattached)"}'.", this);
        }
    }

    /// <summary>The material as shared with other renderers; null sets the type's default back.</summary>
    [AllowNull]
    public Material SharedMaterial
    {
        get => _material ?? DefaultMaterial;
        set => _material = value;
    }

    /// <summary>
    /// This renderer's own material: the first read copies the shared material and uses the copy from then on,
    /// so changes stay on this renderer. Assigning works like assigning <see cref="SharedMaterial"/>.
    /// </summary>
    [AllowNull]
    public Material Material
    {
        get
        {
            var shared = SharedMaterial;
            if (shared.InstanceOwner == this) return shared;
            var copy = new Material(shared) { Name = shared.Name + " (Instance)", InstanceOwner = this };
            _material = copy;
            return copy;
        }
        set => _material = value;
    }

    /// <summary>True once <see cref="Material"/> has made this renderer its own copy (and it is still in use).</summary>
    public bool HasOwnMaterial => _material != null && _material.InstanceOwner == this;

    /// <summary>A copy shares the source's shared material, or gets its own copy of the source's own one.</summary>
    public void CopiedFrom(Component source)
    {
        if (source is not Renderer r || r._material == null) return;
        _material = r.HasOwnMaterial
            ? new Material(r._material) { Name = r._material.Name, InstanceOwner = this }
            : r._material;
    }

    protected abstract Material DefaultMaterial { get; }

    // ---- property block ----

    public bool HasPropertyBlock => _block is { Count: > 0 };

    /// <summary>Copies the block's values onto this renderer (null clears them).</summary>
    public void SetPropertyBlock(PropertyBlock? block)
    {
        if (block == null || block.IsEmpty) { _block = null; return; }
        _block ??= new PropertyStore();
        _block.Clear();
        _block.CopyFrom(block.Store);
    }

    /// <summary>Fills <paramref name="into"/> with this renderer's block values.</summary>
    public void GetPropertyBlock(PropertyBlock into)
    {
        into.Store.Clear();
        if (_block != null) into.Store.CopyFrom(_block);
    }

    /// <summary>A property as the backend resolves it: the property block first, then the material.</summary>
    public bool TryGetEffectiveProperty(string name, out ShaderProperty property)
    {
        if (_block != null && _block.TryGet(name, out property)) return true;
        return SharedMaterial.TryGetProperty(name, out property);
    }

    // ---- bounds, depth, visibility ----

    /// <summary>Axis-aligned world bounds in x and y; empty when there is nothing to draw.</summary>
    public Rect Bounds
    {
        get
        {
            if (!BoundsFollowTransformOnly) return ComputeBounds();
            int tv = Transform.Version;
            if (tv != _boundsTransformVersion || _contentVersion != _boundsContentVersion)
            {
                _bounds = ComputeBounds();
                _boundsTransformVersion = tv;
                _boundsContentVersion = _contentVersion;
            }
            return _bounds;
        }
    }

    /// <summary>World z the camera's clip planes test; the transform's z unless a renderer knows better.</summary>
    public virtual float Depth => Transform.Position.Z;

    /// <summary>The point whose projection on <see cref="RenderWorld.SortAxis"/> orders renderers of equal layer and order.</summary>
    public virtual Vector3 SortPoint => Transform.Position;

    /// <summary>Whether there is anything to draw (a sprite, two line points, a live particle).</summary>
    public abstract bool HasContent { get; }

    /// <summary>
    /// Seen by the main camera now: active and enabled, something to draw, on a layer the camera culls in,
    /// between its clip planes and overlapping its view rectangle.
    /// </summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled || !HasContent) return false;
            var cam = RenderWorld.Of(this).MainCamera;
            return cam != null && cam.CanSee(this);
        }
    }

    /// <summary>
    /// Raised at the end of a frame (after the deferred destroys) when <see cref="IsVisible"/> changed since the
    /// last check; the argument is the new value. Only renderers with listeners are checked.
    /// </summary>
    public event Action<Renderer, bool>? VisibilityChanged
    {
        add
        {
            if (value == null) return;
            if (_visibilityChanged == null) LastVisible = IsVisible;
            _visibilityChanged += value;
            RenderWorld.Of(this).Watch(this);
        }
        remove => _visibilityChanged -= value;
    }

    internal bool HasVisibilityListeners => _visibilityChanged != null;

    internal void RaiseVisibilityChanged(bool visible) => SafeEvents.Raise(_visibilityChanged, this, visible);

    protected abstract Rect ComputeBounds();

    /// <summary>Bounds are cached against the transform version; true unless the content moves on its own.</summary>
    protected virtual bool BoundsFollowTransformOnly => true;

    /// <summary>Call when something that changes the bounds (sprite, flip, size) changed.</summary>
    protected void MarkContentChanged() => _contentVersion++;

    /// <summary>World-space bounds of a local rectangle under this object's transform.</summary>
    protected Rect TransformRect(Rect local)
    {
        var t = Transform;
        var a = t.TransformPoint(new Vector3(local.XMin, local.YMin, 0));
        var b = t.TransformPoint(new Vector3(local.XMax, local.YMin, 0));
        var c = t.TransformPoint(new Vector3(local.XMin, local.YMax, 0));
        var d = t.TransformPoint(new Vector3(local.XMax, local.YMax, 0));
        var min = Vector2.Min(Vector2.Min(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Min(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        var max = Vector2.Max(Vector2.Max(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)), Vector2.Max(new Vector2(c.X, c.Y), new Vector2(d.X, d.Y)));
        return Rect.FromMinMax(min, max);
    }

    // ---- lifecycle ----

    protected override void OnEnable() => RenderWorld.Of(this).Add(this);

    protected override void OnDisable() => RenderWorld.Of(this).Remove(this);

    // set when a pooled renderer is lent again, so it sorts among equals as one made at that moment
    private long _drawSeq;

    /// <summary>Engine-wide creation number: the last tie-break of the draw order.</summary>
    internal long CreationSeq => _drawSeq != 0 ? _drawSeq : Seq;

    /// <summary>
    /// Sorts from now on as a renderer made now would: among renderers of equal layer, order and depth it draws over
    /// every one made before and under every one made after. For a renderer kept in a pool and lent again.
    /// </summary>
    public void DrawAsNew() => _drawSeq = SceneObject.Host.NextComponentSeq();
}
