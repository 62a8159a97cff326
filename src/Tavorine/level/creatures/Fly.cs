/*
 * Keeps a firefly jittering around its current cell, or around its starting position while it has
 * none. ChooseCell picks the cell on the first frame, when the random delay runs out, when the
 * cell's line is about to move, and on being enabled again. Fireflies with the same registry
 * release their old cell before searching and claim the new one afterwards. With stay_in_place
 * set, only the hovering remains.
 */
using System.Numerics;
using Engine.Core;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>A firefly that hovers over a free cell of its room and moves on after a while, or when its cell's line moves.</summary>
public sealed class Fly : Component
{
    public bool use_local;
    public FireflySlots? slots_being_used;
    public bool stay_in_place;
    public Area? current_area;
    public float delta_x;
    public float delta_y;
    public float max_delay = 20f;
    public float min_delay = 10f;
    public float delay_until_next_pos;
    public Slot? current_slot;
    public float random_x;
    public float random_y;
    public Vector3 init_pos;
    public SceneObject? particles;

    private SlotLine.Movement? _onBefore;
    /// <summary>
    /// _subscribed records what OnEnable really did, so OnDisable stays right even if stay_in_place
    /// changes in between.
    /// </summary>
    private bool _started, _subscribed;
    private readonly List<Slot> _fitting = new();

    protected override void OnEnable()
    {
        if (stay_in_place) return;
        SlotLine.OnBeforeMovementStart_1 += _onBefore ??= BeforeMove;
        _subscribed = true;
        // switched on again in another room (let go by a net): it settles there
        if (_started) ChooseCell();
    }

    protected override void OnDisable()
    {
        if (_subscribed) SlotLine.OnBeforeMovementStart_1 -= _onBefore;
        _subscribed = false;
    }

    protected override void OnFirstFrame()
    {
        _started = true;
        // Random phases keep several fireflies from swinging in step.
        random_x = GameRandom.Range(0f, 256f);
        random_y = GameRandom.Range(0f, 256f);
        delay_until_next_pos = GameRandom.Range(min_delay, max_delay);
        init_pos = Transform.Position;
        current_area ??= GetComponentInParent<Area>();
        if (!stay_in_place) ChooseCell();
    }

    /// <summary>
    /// A random fitting cell of its room: inside the room's firefly spot when it has one, else a free cell no other
    /// firefly of the registry uses. With none it keeps its cell and tries again at the next delay.
    /// </summary>
    public void ChooseCell()
    {
        var area = current_area;
        if (!area.IsAlive() || area.slots == null) return;
        // Released before the search, so the registry does not rule out the firefly's own cell.
        if (slots_being_used != null && current_slot != null) slots_being_used.ClearThis(current_slot);
        var spot = area.GetComponentInChildren<FirefliesSpot>();
        _fitting.Clear();
        foreach (var cell in area.slots.SceneObject.GetComponentsInChildren<Slot>())
        {
            if (cell.myContenido.IsAlive()) continue;
            if (spot != null)
            {
                // With a spot the registry is not consulted, so fireflies may share a cell; a spot
                // without a boundary lets every empty cell through.
                if (spot.boundary != null && !SlotUtils.IsContained(cell.Transform.Position, spot.boundary)) continue;
            }
            else if (slots_being_used != null && slots_being_used.UsingThis(cell)) continue;
            _fitting.Add(cell);
        }
        if (_fitting.Count == 0)
        {
            // Takes back the claim released above, since the firefly keeps this cell.
            if (slots_being_used != null && current_slot != null) slots_being_used.AddThis(current_slot);
            return;
        }
        current_slot = _fitting[GameRandom.Range(0, _fitting.Count)];
        if (spot == null && slots_being_used != null) slots_being_used.AddThis(current_slot);
    }

    protected override void OnFrame()
    {
        var host = EngineHost.Current;
        float time = (float)host.Time, dt = host.DeltaTime;
        var b = current_slot.IsAlive() ? current_slot.Transform.Position : init_pos;
        var offset = new Vector3(0.5f * MathF.Sin(random_x + 10f * time), 0.5f * MathF.Cos(random_y + 10f * time), 0f);
        // The slow easing makes the firefly trail the fast swing, which softens it, and glide to a
        // new cell instead of jumping there.
        float k = Math.Clamp(2f * dt, 0f, 1f);
        // Local mode hovers around the parent's origin, so the chosen cell does not affect the
        // position.
        if (use_local) Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, offset, k);
        else
        {
            var goal = b + offset;
            var p = Vector3.Lerp(Transform.Position, goal, k);
            // Depth comes straight from the base point and is not eased.
            Transform.Position = new Vector3(p.X, p.Y, b.Z);
        }
        if (stay_in_place) return;
        delay_until_next_pos -= dt;
        if (delay_until_next_pos <= 0f)
        {
            delay_until_next_pos = GameRandom.Range(min_delay, max_delay);
            ChooseCell();
        }
    }

    private void BeforeMove(Vector3 dir)
    {
        if (!current_slot.IsAlive() || !current_slot.on_movement_list) return;
        if (particles != null) SceneObject.Instantiate(particles, current_slot.Transform.Position, 0f, Transform.Parent);
        // The delay starts over, so a firefly just driven off does not move on again at once.
        delay_until_next_pos = GameRandom.Range(min_delay, max_delay);
        ChooseCell();
    }
}
