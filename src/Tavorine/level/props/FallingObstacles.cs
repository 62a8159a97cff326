/*
 * Drops hazards in one of two ways. In the real-time modes the first frame checks the set-up,
 * collects the cells under the size box and starts a routine that calls DropOnce after each random
 * wait. The turn lists work apart from that: they get their turn numbers on creation and advance
 * on each end-of-move pass while the component is enabled. Either way, the first child's position
 * gives the respawn cell.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Routines;
using Tavorine.Grid;

namespace Tavorine.Level.Props;

/// <summary>
/// A field that drops hazards on its cells: at random cells or group after group (to and fro, or round) at random
/// intervals, or turn by turn, where shadows grow over three moves and strike on the third. Its first child marks
/// the cell the hero is sent back to; its second is a box whose scale is the field's size.
/// </summary>
public sealed class FallingObstacles : Component
{
    public enum behaviour_type { random = 0, pingpong = 1, loop = 2, turn_based = 3 }

    public sealed class slot_group
    {
        public Slot?[] slots = System.Array.Empty<Slot?>();
    }

    public behaviour_type my_behaviour;
    public SceneObject? prefab_falling_object;
    private Collider[] all_slots = System.Array.Empty<Collider>();
    /// <summary>
    /// Runs parallel to all_slots: entry i holds the last hazard dropped on cell i in random mode,
    /// so both arrays must keep the same length.
    /// </summary>
    private SceneObject?[] all_objects = System.Array.Empty<SceneObject?>();
    public slot_group[] groups = System.Array.Empty<slot_group>();
    private int current_group;
    /// <summary>
    /// Direction of the ping-pong walk; NextGroup flips it at either end.
    /// </summary>
    private bool increasing = true;
    public ObjectFalling?[] falling1 = System.Array.Empty<ObjectFalling?>();
    public ObjectFalling?[] falling2 = System.Array.Empty<ObjectFalling?>();
    public ObjectFalling?[] falling3 = System.Array.Empty<ObjectFalling?>();
    /// <summary>
    /// Bounds in seconds for the wait between two drops.
    /// </summary>
    public float duration_range_min = 0.125f;
    public float duration_range_max = 0.5f;

    private SlotLine.MovementEnd? _onEnd;

    public int CurrentGroup => current_group;

    protected override void OnCreate()
    {
        // The number passed is the list's place in the turn order, set before any move can advance
        // it.
        Init(falling1, 1);
        Init(falling2, 2);
        Init(falling3, 3);
    }

    private static void Init(ObjectFalling?[] list, int turn)
    {
        foreach (var o in list)
            if (o.IsAlive()) o!.InitTurn(turn);
    }

    protected override void OnEnable() => SlotLine.OnMovementEnd_EndPass += _onEnd ??= AdvanceAll;

    protected override void OnDisable() => SlotLine.OnMovementEnd_EndPass -= _onEnd;

    private string Where => $"'{SceneObject.Path}' in scene '{SceneObject.Scene?.Path}'";

    protected override void OnFirstFrame()
    {
        if (Transform.ChildCount < 1)
        {
            Log.Error(my_behaviour == behaviour_type.turn_based
                ? $"Falling field {Where} has no respawn marker (its first child): a struck hero stays where she is."
                : $"Falling field {Where} has no respawn marker (its first child): nothing falls.", SceneObject);
            return;
        }
        // Turn-based fields need no size box, prefab or routine: the end-of-move subscription made
        // in OnEnable drives them.
        if (my_behaviour == behaviour_type.turn_based) return;
        if (Transform.ChildCount < 2)
        {
            Log.Error($"Falling field {Where} has no size box (its second child): nothing falls.", SceneObject);
            return;
        }
        if (prefab_falling_object == null)
        {
            Log.Error($"Falling field {Where} has no hazard to drop: nothing falls.", SceneObject);
            return;
        }
        var size = Transform.GetChild(1).LocalScale;
        // The box is centred on the field's own position, not on the second child's; that child
        // only supplies the scale. Cells are collected once, here.
        all_slots = PhysicsQuery.OverlapBoxAll(new Vector2(Transform.Position.X, Transform.Position.Y), new Vector2(size.X, size.Y), 0f, SlotUtils.SlotMask);
        all_objects = new SceneObject?[all_slots.Length];
        if (my_behaviour == behaviour_type.random && all_slots.Length == 0)
        {
            Log.Error($"Falling field {Where} covers no cell: nothing falls.", SceneObject);
            return;
        }
        // DropOnce indexes groups in both group modes, so an empty array stops the field before
        // the routine starts.
        if (my_behaviour != behaviour_type.random && groups.Length == 0)
        {
            Log.Error($"Falling field {Where} has no groups to drop on: nothing falls.", SceneObject);
            return;
        }
        StartRoutine(Drops());
    }

    private IEnumerator Drops()
    {
        while (true)
        {
            DropOnce();
            // With equal or reversed bounds the minimum is used as a fixed wait, and no random
            // range is asked for.
            float wait = duration_range_min >= duration_range_max ? duration_range_min : GameRandom.Range(duration_range_min, duration_range_max);
            yield return new WaitSeconds(wait);
        }
    }

    /// <summary>One drop of the real-time modes.</summary>
    public void DropOnce()
    {
        if (prefab_falling_object == null) return;
        if (my_behaviour == behaviour_type.random)
        {
            if (all_slots.Length == 0) return;
            int i = GameRandom.Range(0, all_slots.Length);
            var live = all_objects[i];
            // A cell whose last hazard is still alive gets no second one. The drop is skipped
            // rather than moved to another cell, so a crowded field drops less often.
            if (live.IsAlive()) return;
            all_objects[i] = SceneObject.Instantiate(prefab_falling_object, all_slots[i].Transform.Position, 0f, Transform);
            return;
        }
        if (groups.Length == 0) return;
        var group = groups[current_group];
        // A null group drops nothing but still takes its turn, which makes it a pause in the
        // sequence; dead or unset cells are passed over.
        if (group != null)
            foreach (var s in group.slots)
                if (s.IsAlive()) SceneObject.Instantiate(prefab_falling_object, s!.Transform.Position, 0f, Transform);
        current_group = NextGroup(my_behaviour, current_group, groups.Length, ref increasing);
    }

    /// <summary>The group after <paramref name="current"/>; a single group stays at 0.</summary>
    public static int NextGroup(behaviour_type mode, int current, int count, ref bool increasing)
    {
        // With two or more groups, the steps below always land inside the range. For three groups,
        // loop gives 0, 1, 2, 0, while ping-pong gives 0, 1, 2, 1, 0, 1, so the end groups are not
        // repeated.
        if (count <= 1) return 0;
        if (mode == behaviour_type.loop) return (current + 1) % count;
        if (increasing)
        {
            if (current + 1 < count) return current + 1;
            // At the last group the direction flips and the step back is taken in the same call:
            // from 2 of 3 it returns 1.
            increasing = false;
            return current - 1;
        }
        if (current - 1 >= 0) return current - 1;
        increasing = true;
        return current + 1;
    }

    private void AdvanceAll()
    {
        // Runs whatever the mode is, so hazards placed in these lists also advance in a real-time
        // field.
        Advance(falling1);
        Advance(falling2);
        Advance(falling3);
    }

    private static void Advance(ObjectFalling?[] list)
    {
        foreach (var o in list)
            if (o.IsAlive()) o!.AdvanceTurn();
    }

    /// <summary>The cell a struck hero is sent back to.</summary>
    public Slot? RespawnCell() => Transform.ChildCount > 0 ? SlotUtils.GetSlot(Transform.GetChild(0).Position) : null;
}
