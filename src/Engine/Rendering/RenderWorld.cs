using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The host's view of everything drawable: enabled renderers, cameras, masks, lights and volumes on active
/// objects. The backend asks it for the draw list each frame.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<SpriteMask> _masks = new();
    private readonly List<Light2D> _lights = new();
    private readonly List<PostProcessVolume> _volumes = new();
    private readonly List<Renderer> _watched = new();
    private DrawKey[] _keys = new DrawKey[64];
    private Camera? _main;

    /// <summary>The current host's render world; null when no host runs.</summary>
    public static RenderWorld? Current => EngineHost.CurrentOrNull?.GetSystem<RenderWorld>();

    internal static RenderWorld Of(Component c) => c.SceneObject.Host.GetSystem<RenderWorld>();

    /// <summary>
    /// Direction whose projection orders renderers of equal layer and order: larger values are drawn first.
    /// Along z (the default) a larger z is farther away and ends up below; along y, higher sprites go behind.
    /// </summary>
    public Vector3 SortAxis { get; set; } = Vector3.UnitZ;

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Enabled cameras, in creation order.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<SpriteMask> Masks => _masks;
    public IReadOnlyList<Light2D> Lights => _lights;
    public IReadOnlyList<PostProcessVolume> Volumes => _volumes;

    /// <summary>The first enabled camera tagged "MainCamera"; re-found when the last one is gone, disabled or re-tagged.</summary>
    public Camera? MainCamera
    {
        get
        {
            var m = _main;
            if (m != null && m.IsActiveAndEnabled && m.CompareTag(Camera.MainCameraTag)) return m;
            _main = null;
            foreach (var c in _cameras)
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) { _main = c; break; }
            return _main;
        }
    }

    /// <summary>The enabled volume tagged "Volume", else the first enabled volume.</summary>
    public PostProcessVolume? FirstVolume()
    {
        foreach (var v in _volumes)
            if (v.IsActiveAndEnabled && v.CompareTag(PostProcessVolume.VolumeTag)) return v;
        foreach (var v in _volumes)
            if (v.IsActiveAndEnabled) return v;
        return null;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what to draw, back to front: enabled renderers on active
    /// objects that have something to draw and, when <paramref name="camera"/> is given, that it can see.
    /// Order: sorting layer index, then sorting order, then the sort point's projection on
    /// <see cref="SortAxis"/> (larger first, so along z the nearer one ends on top), then creation order
    /// (the older renderer first, so a newer one at the same place ends on top). Reuses its buffers, so a
    /// steady scene allocates nothing per call.
    /// </summary>
    public void CollectDrawList(List<Renderer> into, Camera? camera = null)
    {
        into.Clear();
        var axis = SortAxis;
        int n = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsActiveAndEnabled || !r.HasContent) continue;
            if (camera != null && !camera.CanSee(r)) continue;
            if (n == _keys.Length) Array.Resize(ref _keys, n * 2);
            float depth = Vector3.Dot(r.SortPoint, axis);
            if (float.IsNaN(depth)) depth = 0f; // a NaN would break the sort's ordering
            _keys[n++] = new DrawKey(r.SortingLayerIndex, r.SortingOrder, depth, r.CreationSeq, r);
        }
        Array.Sort(_keys, 0, n); // DrawKey's own comparison: a comparer object would cost a delegate per call
        if (into.Capacity < n) into.Capacity = n;
        for (int i = 0; i < n; i++)
        {
            into.Add(_keys[i].Renderer);
            _keys[i] = default;
        }
    }

    public void CollectMasks(List<SpriteMask> into)
    {
        into.Clear();
        foreach (var m in _masks) if (m.IsActiveAndEnabled) into.Add(m);
    }

    /// <summary>
    /// The light the whole picture is multiplied by: the sum of every enabled global light's colour times its
    /// intensity, or null when there is none (the picture is drawn as it is).
    /// </summary>
    public Color? GlobalLight()
    {
        bool any = false;
        float r = 0f, g = 0f, b = 0f;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (l.Kind != LightKind.Global || !l.IsActiveAndEnabled) continue;
            any = true;
            r += l.Color.R * l.Intensity;
            g += l.Color.G * l.Intensity;
            b += l.Color.B * l.Intensity;
        }
        return any ? new Color(r, g, b) : null;
    }

    public void CollectLights(List<Light2D> into)
    {
        into.Clear();
        foreach (var l in _lights) if (l.IsActiveAndEnabled) into.Add(l);
    }

    // ---- registration ----

    internal void Add(Renderer r)
    {
        int at = r.WorldIndex;
        if (at >= 0 && at < _renderers.Count && _renderers[at] == r) return;
        r.WorldIndex = _renderers.Count;
        _renderers.Add(r);
    }

    /// <summary>Makes room for <paramref name="more"/> renderers about to be enabled (a built room before it goes live).</summary>
    internal void Reserve(int more) => _renderers.EnsureCapacity(_renderers.Count + more);

    internal void Remove(Renderer r)
    {
        int i = r.WorldIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        int last = _renderers.Count - 1;
        if (i != last)
        {
            var moved = _renderers[last];
            _renderers[i] = moved;
            moved.WorldIndex = i;
        }
        _renderers.RemoveAt(last);
        r.WorldIndex = -1;
    }

    internal void AddCamera(Camera c) => InsertByCreation(_cameras, c);
    internal void RemoveCamera(Camera c) { _cameras.Remove(c); if (_main == c) _main = null; }
    internal void AddMask(SpriteMask m) => InsertByCreation(_masks, m);
    internal void RemoveMask(SpriteMask m) => _masks.Remove(m);
    internal void AddLight(Light2D l) => InsertByCreation(_lights, l);
    internal void RemoveLight(Light2D l) => _lights.Remove(l);
    internal void AddVolume(PostProcessVolume v) => InsertByCreation(_volumes, v);
    internal void RemoveVolume(PostProcessVolume v) => _volumes.Remove(v);

    private static void InsertByCreation<T>(List<T> list, T item) where T : Component
    {
        if (list.Contains(item)) return;
        int at = list.Count;
        while (at > 0 && list[at - 1].Seq > item.Seq) at--;
        list.Insert(at, item);
    }

    internal void Watch(Renderer r)
    {
        if (!_watched.Contains(r)) _watched.Add(r);
    }

    // ---- frame ----

    /// <summary>After the deferred destroys: tells listening renderers whether they became visible or invisible.</summary>
    public void OnFrameEnd()
    {
        for (int i = _watched.Count - 1; i >= 0; i--)
        {
            if (i >= _watched.Count) continue;
            var r = _watched[i];
            if (!r.IsAlive() || !r.HasVisibilityListeners)
            {
                _watched.RemoveAt(i);
                continue;
            }
            bool visible = r.IsVisible;
            if (visible == r.LastVisible) continue;
            r.LastVisible = visible;
            r.RaiseVisibilityChanged(visible);
        }
    }

    private readonly record struct DrawKey(int Layer, int Order, float Depth, long Seq, Renderer Renderer) : IComparable<DrawKey>
    {
        public int CompareTo(DrawKey b)
        {
            if (Layer != b.Layer) return Layer < b.Layer ? -1 : 1;
            if (Order != b.Order) return Order < b.Order ? -1 : 1;
            if (Depth != b.Depth) return Depth > b.Depth ? -1 : 1;
            return Seq.CompareTo(b.Seq);
        }
    }
}
