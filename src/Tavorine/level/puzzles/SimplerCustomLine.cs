/*
 * Draws a line through other_points and checks each frame how far each point lies from where it
 * was last drawn. A small step just moves the line's position, while a jump either drops the point
 * before it, when the two now lie within one unit, or calls Split. Split hands the rest of the
 * list to a new object with its own SimplerCustomLine, which then follows those points by itself.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A rope through a list of points that splits in two when a point wraps round the grid (it jumps more than two
/// units in a frame), and joins again when the point comes back.
/// </summary>
public sealed class SimplerCustomLine : Component
{
    public const string LoopPointTag = "LoopPoint";
    public const float JumpDistance = 2f;

    /// <summary>
    /// An index here is the same index in the line renderer, so both must change together.
    /// </summary>
    public List<Transform> other_points = new();
    public Material? line_material;

    private LineRenderer? _line;

    public LineRenderer? Line => _line;

    protected override void OnFirstFrame() => SetUp();

    private void SetUp()
    {
        // Split calls this directly, so the new rope's own first frame finds the line made and
        // stops here.
        if (_line != null) return;
        if (other_points.Count == 0 || other_points[0] != Transform) other_points.Insert(0, Transform);
        _line = GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
        _line.UseWorldSpace = true;
        _line.StartWidth = _line.EndWidth = CustomLine.Width;
        if (line_material != null) _line.SharedMaterial = line_material;
        _line.CapVertices = 3;
        _line.CornerVertices = 3;
        _line.PositionCount = other_points.Count;
        for (int i = 0; i < other_points.Count; i++) _line.SetPosition(i, other_points[i].Position);
    }

    protected override void OnFrame()
    {
        if (_line == null) return;
        for (int i = 0; i < other_points.Count && i < _line.PositionCount; i++)
        {
            var entry = other_points[i];
            if (entry == null) continue;
            // The renderer still holds last frame's position, which serves as the memory for
            // spotting a jump.
            var drawn = _line.GetPosition(i);
            var now = entry.Position;
            if (Vector3.Distance(drawn, now) <= JumpDistance)
            {
                _line.SetPosition(i, now);
                continue;
            }
            if (i > 0 && other_points[i - 1] != null && Vector3.Distance(other_points[i - 1].Position, now) <= 1f)
            {
                // the point came back beside the loop point it left: the rope joins again
                var gone = other_points[i - 1];
                other_points.RemoveAt(i - 1);
                SceneObject.Destroy(gone.SceneObject);
                _line.PositionCount--;
                // The indices have shifted, so the remaining points wait for the next frame.
                return;
            }
            Split(i, drawn, now);
            return;
        }
    }

    private void Split(int i, Vector3 drawn, Vector3 now)
    {
        var away = drawn - now;
        float len = away.Length();
        away = len > 1e-5f ? away / len : Vector3.Zero;
        var end = new SceneObject("end_loop_point") { Tag = LoopPointTag };
        // The rope runs one unit on past the edge: drawn at (5, 0) and now at (-4, 0) puts the end
        // at (6, 0) and the new start at (-4, 0).
        end.Transform.Position = drawn + away;
        var start = new SceneObject("start_loop_point") { Tag = LoopPointTag };
        start.Transform.Position = now;
        var rest = start.AddComponent<SimplerCustomLine>();
        rest.line_material = line_material;
        rest.other_points.Add(start.Transform);
        for (int k = i; k < other_points.Count; k++) rest.other_points.Add(other_points[k]);
        rest.SetUp();
        // With four points and i = 2, this rope keeps 0, 1 and the end point; the new one has its
        // start, 2 and 3.
        other_points.RemoveRange(i, other_points.Count - i);
        other_points.Add(end.Transform);
        _line!.PositionCount = other_points.Count;
        _line.SetPosition(i, end.Transform.Position);
    }
}
