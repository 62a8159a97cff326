using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Contents;
using Tavorine.Grid;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A trail of floor sprites that a content lays behind itself as it slides from cell to cell; sliding straight
/// back over the trail takes up its last part.
/// </summary>
public sealed class TileRope : Component
{
    public const string PartName = "line_part";
    public const string SortingLayer = "BackScenery";

    public ContenidoAdHoc? myAdHoc;
    public List<Vector3> previous_dirs = new();
    public List<SceneObject> line_parts = new();
    public Sprite? line;
    public Sprite? curve;

    private SlotLine.Movement? _onStart;

    protected override void OnFirstFrame() => myAdHoc ??= GetComponent<ContenidoAdHoc>();

    protected override void OnEnable() => SlotLine.OnMovementStart += _onStart ??= MovementStart;

    protected override void OnDisable() => SlotLine.OnMovementStart -= _onStart;

    private Contenido? Traced
    {
        get
        {
            myAdHoc ??= GetComponent<ContenidoAdHoc>();
            return myAdHoc != null && myAdHoc.ref_to_contenido.IsAlive() ? myAdHoc.ref_to_contenido : GetComponent<Contenido>();
        }
    }

    /// <summary>
    /// The turn of the curve sprite joining a slide in <paramref name="p"/> to one in <paramref name="d"/> (the
    /// unturned curve joins the cell's left and bottom edges); null when the two lie on one axis.
    /// </summary>
    public static float? CurveTurn(Vector3 p, Vector3 d)
    {
        static int Code(Vector3 v) => v.X > 0.5f ? 0 : v.X < -0.5f ? 1 : v.Y > 0.5f ? 2 : v.Y < -0.5f ? 3 : -1;
        const int R = 0, L = 1, U = 2, D = 3;
        return (Code(p), Code(d)) switch
        {
            (R, D) or (U, L) => 0f,
            (L, D) or (U, R) => 90f,
            (L, U) or (D, R) => 180f,
            (R, U) or (D, L) => 270f,
            _ => null,
        };
    }

    private void MovementStart(Vector3 d)
    {
        var c = Traced;
        if (!c.IsAlive() || !c.mySlot.IsAlive() || !c.mySlot.on_movement_list) return;
        var p = previous_dirs.Count > 0 ? previous_dirs[^1] : Vector3.Zero;
        if (p != Vector3.Zero && MathX.SameDirection(d, -p))
        {
            // going back over the trail
            var last = line_parts[^1];
            line_parts.RemoveAt(line_parts.Count - 1);
            previous_dirs.RemoveAt(previous_dirs.Count - 1);
            SceneObject.Destroy(last);
            return;
        }
        var part = new SceneObject(PartName);
        part.Transform.Position = c.Transform.Position;
        var sr = part.AddComponent<SpriteRenderer>();
        sr.SortingLayerName = SortingLayer;
        bool straight = p == Vector3.Zero || (MathF.Abs(p.X) == MathF.Abs(d.X) && MathF.Abs(p.Y) == MathF.Abs(d.Y));
        if (straight)
        {
            sr.Sprite = line;
            part.Transform.Rotation = MathF.Abs(d.Y) > 0.5f ? 90f : 0f;
        }
        else
        {
            sr.Sprite = curve;
            part.Transform.Rotation = CurveTurn(p, d) ?? 0f;
        }
        previous_dirs.Add(d);
        line_parts.Add(part);
    }
}
