/*
 * Darkens the vertices of a mesh for good wherever the line's main object ends a move close by.
 * CheckVertex picks the near vertices after each move and puts their indices in two lists: one of
 * those still fading, which OnFrame works through and empties, and one of those ever picked, which
 * keeps a vertex from being picked again. Ready must have filled colors before either runs.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// Paints a flat mesh red and fades each vertex to black, once, when the hero passes within a cell of it.
/// </summary>
public sealed class VertexColoring : Component
{
    public static readonly Color Start = new(1, 0, 0, 1);
    public static readonly Color End = new(0, 0, 0, 1);

    public QuadGrid? mesh;
    public Color[] colors = System.Array.Empty<Color>();
    public float speed = 5f;
    public List<int> vertex_to_update_list = new();
    public List<int> vertex_updated = new();

    private SlotLine.MovementEnd? _onEnd;
    private bool _ready;

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= CheckVertex;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    private void Ready()
    {
        if (_ready) return;
        // Set before the mesh is looked up, so a missing mesh is not searched for again and the
        // component stays idle.
        _ready = true;
        mesh ??= GetComponent<QuadGrid>();
        if (mesh == null) return;
        colors = new Color[mesh.Vertices.Length];
        for (int i = 0; i < colors.Length; i++) colors[i] = Start;
        // sized once so that marking vertices never grows the lists during play
        vertex_to_update_list.Capacity = colors.Length;
        vertex_updated.Capacity = colors.Length;
        mesh.SetColors(colors);
    }

    protected override void OnFirstFrame() => Ready();

    public void CheckVertex()
    {
        // A move can end before the first frame has prepared the colours.
        Ready();
        var line = SlotLine.instance;
        if (mesh == null || !line.IsAlive() || !line!.mainObj.IsAlive()) return;
        var hero = line.mainObj!.Transform.Position;
        var o = Transform.Position;
        var v = mesh.Vertices;
        for (int i = 0; i < v.Length; i++)
        {
            if (vertex_updated.Contains(i)) continue;
            // The mesh's local X and Z are laid on the world's X and Y; the object's rotation and
            // scale play no part. Offsets of 0.5 and 0.5 give 0.5, under 1, so the vertex is
            // picked; one exactly a unit away is not.
            float dx = o.X + v[i].X - hero.X, dy = o.Y + v[i].Z - hero.Y;
            if (dx * dx + dy * dy >= 1f) continue;
            vertex_to_update_list.Add(i);
            vertex_updated.Add(i);
        }
    }

    protected override void OnFrame()
    {
        if (vertex_to_update_list.Count == 0 || mesh == null) return;
        // At 0.02 seconds a frame and speed 5, t is 0.1, so red goes 1, 0.9, 0.81 and so on.
        float t = MathX.Clamp01(EngineHost.Current.DeltaTime * speed);
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (int k = vertex_to_update_list.Count - 1; k >= 0; k--)
        {
            int i = vertex_to_update_list[k];
            if (colors[i] == End)
            {
                vertex_to_update_list.RemoveAt(k);
                continue;
            }
            colors[i] = Color.Lerp(colors[i], End, t);
            // Such steps alone only creep towards the end colour, so a close one is snapped to it,
            // which lets the equality test above drop the vertex next frame.
            if (System.MathF.Abs(colors[i].R - End.R) < 1e-3f && System.MathF.Abs(colors[i].G - End.G) < 1e-3f && System.MathF.Abs(colors[i].B - End.B) < 1e-3f)
                colors[i] = End;
        }
        mesh.SetColors(colors);
    }
}
