/*
 * Builds a columns by rows set of points once, on creation, with a sprite dot as a child object
 * for each. Points and dots share one index, running along each row in turn, so a caller can work
 * out colours from Vertices and hand them to SetColors in the same order.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Level.Props;

/// <summary>
/// A small flat mesh of points in its object's local x-z plane, one coloured dot drawn at each point: what vertex
/// colouring paints.
/// </summary>
public sealed class QuadGrid : Component
{
    public int columns = 4;
    public int rows = 4;
    public float spacing = 0.5f;
    public string sprite = "particle-soft";
    public float dot_scale = 0.4f;

    private Vector3[] _vertices = System.Array.Empty<Vector3>();
    private SpriteRenderer[] _dots = System.Array.Empty<SpriteRenderer>();

    public Vector3[] Vertices => _vertices;

    protected override void OnCreate() => Build();

    private void Build()
    {
        // A negative size counts as zero and gives empty arrays, matching loops that then never
        // reach an element.
        int n = System.Math.Max(0, columns) * System.Math.Max(0, rows);
        _vertices = new Vector3[n];
        _dots = new SpriteRenderer[n];
        var look = SpriteRegistry.TryGet(sprite, out var s) ? s : null;
        for (int r = 0, i = 0; r < rows; r++)
            for (int c = 0; c < columns; c++, i++)
            {
                _vertices[i] = new Vector3(c * spacing, 0, -r * spacing);
                var dot = new SceneObject("vertex");
                dot.Transform.SetParent(Transform, keepWorld: false);
                // The point's z becomes the dot's y, laying the flat mesh out in the sprite plane.
                // With 4 columns and spacing 0.5, index 5 is the point (0.5, 0, -0.5) and its dot
                // sits at (0.5, -0.5).
                dot.Transform.LocalPosition = new Vector3(_vertices[i].X, _vertices[i].Z, -0.05f);
                dot.Transform.LocalScale = new Vector3(dot_scale, dot_scale, 1);
                var sr = dot.AddComponent<SpriteRenderer>();
                sr.Sprite = look;
                _dots[i] = sr;
            }
    }

    public void SetColors(Color[] colors)
    {
        // The shorter array sets the limit: surplus colours are ignored and dots without one keep
        // theirs.
        for (int i = 0; i < _dots.Length && i < colors.Length; i++) _dots[i].Color = colors[i];
    }
}
