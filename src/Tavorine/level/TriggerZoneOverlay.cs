using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Level.Props;

namespace Tavorine.Level;

/// <summary>
/// The debug overlay of level scripting: an outline round every trigger zone of the loaded scenes (directional
/// zones in yellow with an arrow for each direction they watch, enter/exit zones in green, arrival and reaction
/// zones in blue), and the floor props' marks (<see cref="Floors.FloorMarks"/>). F3 shows and hides it; the runner's --zones starts with it shown. The outlines are made when it
/// is shown and again after a scene loads, never per frame.
/// </summary>
public sealed class TriggerZoneOverlay : Component
{
    public const Key ToggleKey = Key.F3;
    public const int Order = 500;

    private static readonly Color Directional = new(1f, 0.85f, 0.2f, 0.9f);
    private static readonly Color EnterExit = new(0.3f, 1f, 0.45f, 0.9f);
    private static readonly Color Reaction = new(0.35f, 0.7f, 1f, 0.9f);

    public bool shown;
    private readonly List<SceneObject> _drawn = new();
    private Action<Scene, SceneLoadMode>? _onLoaded;
    private bool _dirty = true;

    /// <summary>Outlines drawn now (one per zone, one more per watched direction).</summary>
    public int DrawnCount => _drawn.Count;

    protected override void OnEnable() => SceneFlow.SceneLoaded += _onLoaded ??= (_, _) => _dirty = true;

    protected override void OnDisable()
    {
        SceneFlow.SceneLoaded -= _onLoaded;
        Clear();
    }

    protected override void OnFrame()
    {
        var keyboard = EngineHost.Current.GetSystem<InputSystem>().Keyboard;
        if (keyboard.WasPressedThisFrame(ToggleKey))
        {
            shown = !shown;
            _dirty = true;
        }
        if (!_dirty) return;
        _dirty = false;
        Clear();
        if (shown) Build();
    }

    /// <summary>Draws the outlines again (zones switched on or off since).</summary>
    public void Refresh() => _dirty = true;

    private void Build()
    {
        foreach (var z in SceneQuery.FindAll<DirectionalOnTrigger>())
        {
            var box = Outline(z, Directional);
            if (box == null) continue;
            var (min, max) = box.Value;
            var c = (min + max) * 0.5f;
            var half = (max - min) * 0.5f;
            if (z.checkDir.right) Arrow(c, new Vector2(1, 0), half.X);
            if (z.checkDir.left) Arrow(c, new Vector2(-1, 0), half.X);
            if (z.checkDir.up) Arrow(c, new Vector2(0, 1), half.Y);
            if (z.checkDir.down) Arrow(c, new Vector2(0, -1), half.Y);
        }
        foreach (var z in SceneQuery.FindAll<EnvironmentOnTriggerEnter>()) Outline(z, EnterExit);
        foreach (var z in SceneQuery.FindAll<ContentArrival>()) Outline(z, Reaction);
        foreach (var z in SceneQuery.FindAll<OnTriggerEvent>())
            if (z.GetComponent<ContentArrival>() == null) Outline(z, Reaction);
        Floors.FloorMarks.Build(this);
    }

    private (Vector2 Min, Vector2 Max)? OutlineZone(Component zone, Color color)
    {
        var col = zone.GetComponent<Collider>();
        if (col == null || !col.IsTrigger) return null;
        var min = col.BoundsMin;
        var max = col.BoundsMax;
        Line(color, 0.04f, true, new Vector3(min.X, min.Y, 0), new Vector3(max.X, min.Y, 0), new Vector3(max.X, max.Y, 0), new Vector3(min.X, max.Y, 0));
        return (min, max);
    }

    private void Arrow(Vector2 c, Vector2 d, float reach)
    {
        var tip = c + d * reach * 0.9f;
        var side = new Vector2(-d.Y, d.X) * 0.15f;
        var back = tip - d * 0.2f;
        Line(Directional, 0.05f, false, new Vector3(c, 0), new Vector3(tip, 0));
        Line(Directional, 0.05f, false, new Vector3(back + side, 0), new Vector3(tip, 0), new Vector3(back - side, 0));
    }

    /// <summary>An outline round a trigger zone; null when the component has no trigger collider.</summary>
    public (Vector2 Min, Vector2 Max)? Outline(Component zone, Color color)
        => OutlineZone(zone, color);

    public void Line(Color color, float width, bool loop, params Vector3[] points)
    {
        var o = new SceneObject("zone outline");
        o.Transform.SetParent(Transform, keepWorld: false);
        var line = o.AddComponent<LineRenderer>();
        line.SortingOrder = Order;
        line.StartColor = line.EndColor = color;
        line.StartWidth = line.EndWidth = width;
        line.Loop = loop;
        line.SetPositions(points);
        _drawn.Add(o);
    }

    private void Clear()
    {
        foreach (var o in _drawn) SceneObject.Destroy(o);
        _drawn.Clear();
    }
}
