/*
 * Carries tiles and contents round a pivot by parenting them to four arm objects. BeforeStart, or
 * a direct call to InitHandleActivation, starts the Lift routine, which loads the arms from the
 * neighbour cells and tweens the handle up. OnFrame then reads the stick and starts either a
 * quarter turn or the descent, and SetDown unloads the arms onto the cells beneath them. The flags
 * _lifting, moving and handle_enabled mark the stage, and the tween callbacks advance it. The
 * grid's movement blocker is taken in Lift and given back on refusal or in SetDown.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Input;

namespace Tavorine.Level.Puzzles;

/// <summary>
/// A cross-shaped handle standing on a cell. Walking into it lifts the tiles and contents of its four neighbour
/// cells onto its arms; the stick then turns the cross a quarter turn at a time until the hero pulls away (the
/// stick pointing back at her), and everything is set down on the cells under the arms. Input to the grid is held
/// the whole time the cross is up.
/// </summary>
public sealed class RotatorHandle : Component
{
    public Contenido? myContenido;
    public SpriteRenderer? myRenderer;
    public Slot? up_slot, down_slot, right_slot, left_slot;
    public Transform? obj_up, obj_down, obj_right, obj_left;
    /// <summary>
    /// Set when the rise ends and cleared at the end of SetDown, so it stays true through the turns
    /// and the descent.
    /// </summary>
    public bool handle_enabled;
    /// <summary>
    /// True while the rise, a turn or the descent is tweening; OnFrame reads the stick only when it
    /// is false.
    /// </summary>
    public bool moving;

    private bool _lifting;
    private readonly Transform?[] _arms = new Transform?[4];
    private readonly Transform?[] _tiles = new Transform?[4];
    private readonly Contenido?[] _cargo = new Contenido?[4];
    private SlotLine.Movement? _onBefore;
    private Action? _turnEnd, _liftEnd, _downEnd;

    /// <summary>
    /// The order up, down, right, left is shared by ArmNames, the arm, tile and cargo arrays and
    /// the cells array in Lift; change them together.
    /// </summary>
    private static readonly Vector3[] Offsets = { MathX.Up, MathX.Down, MathX.Right, MathX.Left };
    private static readonly string[] ArmNames = { "up", "down", "right", "left" };

    protected override void OnCreate()
    {
        myContenido = GetComponent<Contenido>();
        for (int i = 0; i < 4; i++)
        {
            var arm = new SceneObject(ArmNames[i]);
            arm.Transform.SetParent(Transform, keepWorld: false);
            arm.Transform.LocalPosition = Offsets[i];
            _arms[i] = arm.Transform;
        }
        (obj_up, obj_down, obj_right, obj_left) = (_arms[0], _arms[1], _arms[2], _arms[3]);
        _turnEnd = () => moving = false;
        _liftEnd = () => { handle_enabled = true; moving = false; };
        _downEnd = SetDown;
    }

    protected override void OnEnable() => SlotLine.OnBeforeMovementStart_1 += _onBefore ??= BeforeStart;

    protected override void OnDisable() => SlotLine.OnBeforeMovementStart_1 -= _onBefore;

    private void FindCells()
    {
        var p = Transform.Position;
        up_slot = SlotUtils.GetSlot(p + MathX.Up);
        down_slot = SlotUtils.GetSlot(p + MathX.Down);
        right_slot = SlotUtils.GetSlot(p + MathX.Right);
        left_slot = SlotUtils.GetSlot(p + MathX.Left);
    }

    private void BeforeStart(Vector3 dir)
    {
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        if (!hero.IsAlive() || _lifting || handle_enabled) return;
        var cell = SlotUtils.GetSlot(hero.Transform.Position + dir);
        // Without the liveness test on myContenido, a handle that has no content would match an
        // empty cell, null against null.
        if (cell.IsAlive() && cell.myContenido == myContenido && myContenido.IsAlive()) InitHandleActivation();
    }

    /// <summary>Starts the lift, as the hero walking into the handle does.</summary>
    public void InitHandleActivation()
    {
        if (_lifting || handle_enabled) return;
        StartRoutine(Lift());
    }

    private IEnumerator Lift()
    {
        var line = SlotLine.instance;
        if (!line.IsAlive()) yield break;
        _lifting = true;
        line.AddMovementBlocker();
        while (line.on_movement) yield return null;
        FindCells();
        // a handle by an edge or a hole would carry a tile onto no cell: it stays down
        if (!up_slot.IsAlive() || !down_slot.IsAlive() || !right_slot.IsAlive() || !left_slot.IsAlive())
        {
            Log.Warning($"Handle '{SceneObject.Path}' lacks a neighbour cell; it does not lift.", this);
            myContenido?.BigBounce();
            _lifting = false;
            line.RemoveMovementBlocker();
            yield break;
        }
        moving = true;
        if (myRenderer != null)
        {
            myRenderer.Color = new Color(1f, 1f, 1f, 1f);
            myRenderer.SortingOrder = 10;
        }
        Slot?[] cells = { up_slot, down_slot, right_slot, left_slot };
        for (int i = 0; i < 4; i++)
        {
            var cell = cells[i]!;
            var arm = _arms[i]!;
            var tile = cell.myTile;
            // The tile's parent is what moves when it has one, so SetDown has to search that
            // object's children for the Tile.
            _tiles[i] = tile != null ? tile.Transform.Parent ?? tile.Transform : null;
            if (tile != null)
            {
                _tiles[i]!.SetParent(arm, keepWorld: true);
                Order(tile.GetRenderer(), 10);
            }
            var c = cell.myContenido;
            _cargo[i] = c.IsAlive() ? c : null;
            if (c.IsAlive())
            {
                c.Transform.SetParent(arm, keepWorld: true);
                Order(c.rendererContenido, 10);
                cell.myContenido = null;
            }
        }
        Tweens.LocalMoveZ(Transform, -0.5f, 0.5f).OnComplete(_liftEnd!);
        _lifting = false;
    }

    private static void Order(SpriteRenderer? r, int order)
    {
        if (r != null) r.SortingOrder = order;
    }

    protected override void OnFrame()
    {
        if (!handle_enabled) return;
        // the carried tiles and contents stay upright while the cross turns
        for (int i = 0; i < 4; i++) _arms[i]!.Rotation = 0f;
        // The test comes after the levelling above, which must go on during a turn, while the
        // stick waits for the turn to end.
        if (moving) return;
        var line = SlotLine.instance;
        var hero = line.IsAlive() ? line.mainObj : null;
        var input = MyPlayerInput.instance;
        if (!hero.IsAlive()) return;
        var d = Transform.Position - hero.Transform.Position;
        var v = Unit(new Vector2(d.X, d.Y));
        var s = Unit(input.IsAlive() ? input.direction : Vector2.Zero);
        // v points from the hero to the handle and s along the stick, both of unit length, so
        // opposed ones cancel: with the hero on the left, v is (1, 0) and a stick at (-1, 0) sets
        // the cross down.
        if ((v + s).LengthSquared() < 1e-10f)
        {
            StartSetDown();
            return;
        }
        float angle = SignedAngle(v, s);
        // Zero comes from a centred stick or one pushed straight at the handle; neither turns it.
        if (angle == 0f) return;
        moving = true;
        // Only the sign of the angle counts: v (1, 0) with the stick at (0, 1) gives +90 and a
        // clockwise turn of -90, and a diagonal stick giving +45 turns it just as far.
        Tweens.Rotate(Transform, Transform.Rotation + (angle > 0f ? -90f : 90f), 0.25f).OnComplete(_turnEnd!);
    }

    private static Vector2 Unit(Vector2 v)
    {
        float len = v.Length();
        return len > 0.00001f ? v / len : Vector2.Zero;
    }

    /// <summary>Degrees from <paramref name="v"/> to <paramref name="s"/>; positive when the cross product is zero or more.</summary>
    internal static float SignedAngle(Vector2 v, Vector2 s)
    {
        if (v == Vector2.Zero || s == Vector2.Zero) return 0f;
        // Rounding can take the dot product of two unit vectors just past 1, where Acos would
        // return NaN.
        float dot = Math.Clamp(Vector2.Dot(v, s), -1f, 1f);
        float unsigned = MathF.Acos(dot) * (180f / MathF.PI);
        return v.X * s.Y - v.Y * s.X >= 0f ? unsigned : -unsigned;
    }

    private void StartSetDown()
    {
        moving = true;
        Tweens.LocalMoveZ(Transform, 0f, 0.5f).OnComplete(_downEnd!);
    }

    private void SetDown()
    {
        moving = false;
        if (myRenderer != null)
        {
            myRenderer.Color = new Color(0f, 0f, 0f, 1f);
            myRenderer.SortingOrder = 9;
        }
        for (int i = 0; i < 4; i++)
        {
            var arm = _arms[i]!;
            // Looked up from the arm's present position: after one clockwise quarter the up arm
            // lies over the right cell, and its load goes there.
            var cell = SlotUtils.GetSlot(arm.Position);
            if (cell != null && _tiles[i] != null && _tiles[i]!.SceneObject.GetComponentInChildren<Tile>(true) is { } tile)
            {
                cell.RawAsignarTile(tile);
                Order(tile.GetRenderer(), 9);
            }
            if (cell != null && _cargo[i].IsAlive())
            {
                cell.AsignarContenido(_cargo[i]);
                Order(_cargo[i]!.rendererContenido, 9);
            }
            _tiles[i] = null;
            _cargo[i] = null;
        }
        // Must follow the loop: levelling the cross first would swing the arms home and set the
        // loads down where they came from.
        Transform.Rotation = 0f;
        for (int i = 0; i < 4; i++)
        {
            _arms[i]!.Rotation = 0f;
            _arms[i]!.LocalPosition = Offsets[i];
        }
        SlotLine.instance?.RemoveMovementBlocker();
        handle_enabled = false;
    }
}
