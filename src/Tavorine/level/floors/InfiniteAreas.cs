using System.Numerics;
using Engine.Core;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Floors;

/// <summary>
/// An endless chain of rooms: each time the hero leaves a room by one of its exits, a copy of the base room is put
/// 20 units that way and linked to the exit; from the third step on the chain ends in the prepared ending rooms.
/// The level's key stops being kept after combining at the second step.
/// </summary>
public sealed class InfiniteAreas : Component
{
    public const int target_count = 3;

    /// <summary>How far apart the rooms of the chain stand.</summary>
    public const float Spacing = 20f;

    private sealed class Shared
    {
        public int current_count;
        public SceneObject? base_area;
    }

    private static readonly HostLocal<Shared> _shared = new();

    public static int current_count { get => _shared.Value.current_count; set => _shared.Value.current_count = value; }
    public static SceneObject? base_area { get => _shared.Value.base_area; set => _shared.Value.base_area = value; }

    public ContenidoCombination? key_obj;
    public bool is_base_area;
    public Slot? up_exit;
    public Slot? down_exit;
    public Slot? right_exit;
    public Slot? left_exit;
    public Contenido? up_exit_door;
    public Contenido? down_exit_door;
    public Contenido? right_exit_door;
    public Contenido? left_exit_door;
    public InfiniteAreas? ending_right;
    public InfiniteAreas? ending_left;
    public InfiniteAreas? ending_up;
    public InfiniteAreas? ending_down;
    public SlotLink? ending_exit;

    // the directions this room has already added a room in
    private readonly bool[] _added = new bool[4];

    protected override void OnCreate()
    {
        if (!is_base_area) return;
        current_count = 0;
        base_area = SceneObject;
        // copies made from it are not base rooms
        is_base_area = false;
    }

    public void AddNewArea(int dir_index)
    {
        var d = dir_index switch { 0 => MathX.Right, 1 => MathX.Left, 2 => MathX.Up, _ => MathX.Down };
        // pushed again at the same exit, the room keeps the one it added: the chain must not skip ahead
        int slot = dir_index is >= 0 and <= 2 ? dir_index : 3;
        if (_added[slot]) return;
        _added[slot] = true;
        int count = ++current_count;
        InfiniteAreas? next;
        bool copy = count < target_count;
        if (copy)
        {
            if (count == 2 && key_obj.IsAlive()) key_obj!.keep_after = false;
            if (!base_area.IsAlive())
            {
                Log.Error($"{SceneObject.Scene?.Path ?? "(no scene)"}: endless room '{SceneObject.Path}': no base room to copy (none is marked is_base_area).", this);
                return;
            }
            var made = SceneObject.Instantiate(base_area!, Transform.Position + d * Spacing, 0f, Transform.Parent);
            made.Name = base_area!.Name + " " + count;
            ForgetOutsideLinks(made);
            next = made.GetComponent<InfiniteAreas>();
        }
        else next = dir_index switch { 0 => ending_right, 1 => ending_left, 2 => ending_up, _ => ending_down };
        if (!next.IsAlive())
        {
            Log.Error($"{SceneObject.Scene?.Path ?? "(no scene)"}: endless room '{SceneObject.Path}': no {(copy ? "InfiniteAreas on the copied room" : "ending room")} for direction {dir_index}.", this);
            return;
        }

        next!.SceneObject.SetActive(true);
        var mine = GetComponent<Area>();
        var theirs = next.GetComponent<Area>();
        if (mine != null && theirs != null)
        {
            if (!mine.connected_with.Contains(theirs)) mine.connected_with.Add(theirs);
            if (!theirs.connected_with.Contains(mine)) theirs.connected_with.Add(mine);
        }
        theirs?.HideArea(false);

        var exit = ExitOf(this, d);
        var entry = ExitOf(next, -d);
        if (!exit.IsAlive() || !entry.IsAlive())
        {
            Log.Error($"{SceneObject.Scene?.Path ?? "(no scene)"}: endless room '{SceneObject.Path}': an exit cell for direction {dir_index} is missing.", this);
            return;
        }
        var link = exit!.GetComponent<SlotLink>() ?? exit.SceneObject.AddComponent<SlotLink>();
        link.up = d == MathX.Up;
        link.down = d == MathX.Down;
        link.right = d == MathX.Right;
        link.left = d == MathX.Left;
        link.manual_slot_set = entry;
        link.target_pos = entry!.Transform.Position;
        link.SetConnection();

        if (copy)
        {
            DoorOf(next, -d)?.DisableObject();
            entry.RevertForceHidden();
            entry.Hide();
        }
        else if (next.ending_exit.IsAlive())
        {
            next.ending_exit!.SceneObject.SetActive(true);
            next.ending_exit.SetConnection();
        }
    }

    /// <summary>
    /// A copy takes the base room's cells but not its doors to other rooms: a link to a cell outside the copy, and
    /// its door marker, would lead out of the copy into the base room's neighbour.
    /// </summary>
    private static void ForgetOutsideLinks(SceneObject copy)
    {
        var root = copy.Transform;
        foreach (var cell in copy.GetComponentsInChildren<Slot>(includeInactive: true))
        {
            Forget(cell, cell.links, root);
            Forget(cell, cell.manual_link, root);
            var holder = cell.zone_child_slot.IsAlive() ? cell.zone_child_slot!.Transform : cell.Transform;
            for (int i = holder.ChildCount - 1; i >= 0; i--)
                if (holder.GetChild(i).Name.StartsWith("EXIT ", StringComparison.Ordinal)) SceneObject.Destroy(holder.GetChild(i).SceneObject);
        }
    }

    private static void Forget(Slot cell, Slot.custom_link links, Transform root)
    {
        if (links.right.IsAlive() && !links.right!.Transform.IsChildOf(root)) links.right = null;
        if (links.left.IsAlive() && !links.left!.Transform.IsChildOf(root)) links.left = null;
        if (links.up.IsAlive() && !links.up!.Transform.IsChildOf(root)) links.up = null;
        if (links.down.IsAlive() && !links.down!.Transform.IsChildOf(root)) links.down = null;
    }

    private static Slot? ExitOf(InfiniteAreas a, Vector3 d) =>
        d == MathX.Up ? a.up_exit : d == MathX.Down ? a.down_exit : d == MathX.Right ? a.right_exit : a.left_exit;

    private static Contenido? DoorOf(InfiniteAreas a, Vector3 d) =>
        d == MathX.Up ? a.up_exit_door : d == MathX.Down ? a.down_exit_door : d == MathX.Right ? a.right_exit_door : a.left_exit_door;
}
