using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Physics;
using Tavorine.Contents;
using Tavorine.Level.Puzzles;
using Tavorine.Presentation;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>Revolving doors are found on this layer.</summary>
    public const int RevolvingLayer = 11;

    private const int RevolvingMask = 1 << RevolvingLayer;

    public const string AllTag = "all";

    /// <summary>
    /// Walks a line rear to front and decides whether it may slide, which movable contents the gap rule holds in
    /// place, and gives the feedback of a refusal where it arises. The content of cell i travels to cell i + 1, the
    /// front cell's to cell 0.
    /// </summary>
    public MovementData CreateMovementData(List<Slot> slots, Vector3 dir, bool is_yorna)
    {
        int n = slots.Count;
        // the start cell only matters to the gap rule, so it is looked for once a collision needs it
        int start = -1;
        var keep = RentBools(n);
        CollectionsMarshal.SetCount(keep, n);
        CollectionsMarshal.AsSpan(keep).Clear();
        // the doors' ray is only worth casting when the room has a door at all
        bool doors = PhysicsQuery.AnyOnLayers(RevolvingMask);

        bool blocked = false;
        var sideOf = last_input_direction;
        int side = EntrySide(sideOf);
        // the occupant of one cell is the mover of the next: it is looked up once, unless game code (feedback, a
        // door turning) ran in between and may have taken it out of play
        Contenido? carried = null;
        bool carriedValid = false;
        for (int idx = 0; idx < n && !blocked; idx++)
        {
            var cell = slots[idx];
            var occupant = Live(cell.myContenido);
            var previous = carried;
            bool previousValid = carriedValid;
            carried = occupant;
            carriedValid = true;

            if (idx == n - 1 && occupant != null)
            {
                if (occupant == mainObj) RaisePlayerLoop();
                else
                {
                    var loop = occupant.LoopBlocker;
                    if (loop != null && loop.Blocks(dir))
                    {
                        occupant.BigBounce();
                        loop.Block();
                        blocked = true;
                        break;
                    }
                }
            }

            if (occupant != null)
            {
                var rail = occupant.Rail;
                // the front content is checked against the rear cell, where it would wrap to
                if (rail != null && !rail.movement_options.Contains(slots[idx == n - 1 ? 0 : idx + 1]))
                {
                    PlayOneShot(occupant.custom_bump_sound);
                    blocked = true;
                    break;
                }
            }

            int m = idx == 0 ? n - 1 : idx - 1;
            var mover = idx > 0 && previousValid ? previous : Live(slots[m].myContenido);
            if (mover == null || !CanMove(mover, dir)) continue;

            if (cell.act_like_immovable)
            {
                blocked = true;
                break;
            }

            if (doors) carriedValid = false;
            // the input direction is read for every cell, as feedback may change it; its side is only worked out again then
            if ((!doors || CheckRevolving(slots[m], last_input_direction))
                && !Refuses(cell.blocked_direction, EntrySide(last_input_direction, ref sideOf, ref side)))
            {
                bool passes = occupant == null || (CanMove(occupant, dir) && !keep[idx]) || IsCompatible(occupant, mover, false, dir);
                carriedValid &= passes;
                if (passes) continue;
                cell.ShakeStarter();
                var interaction = occupant!.interaction_data;
                if (interaction.IsAlive() && interaction.CheckInteraction(mover.contenido_tag))
                {
                    if (!movement_blocked_this_frame) occupant.Bump(last_input_direction, false);
                    interaction.Interact();
                    blocked = true;
                    break;
                }
            }

            // a collision: the mover bumped, the occupant was bumped; a gap behind may absorb it
            carriedValid = false;
            mover.Bumper();
            occupant?.Bump(last_input_direction, false);
            if (start < 0) start = StartIndex(slots);
            blocked = !HoldForGap(slots, keep, m, start, mover);
        }

        return new MovementData
        {
            is_yorna = is_yorna,
            movement_blocked = blocked,
            direction = dir,
            slots = slots,
            only_tile = RentBools(n),
            combinations = RentCombinations(),
            keep_in_pos = keep,
        };
    }

    // the lists of a line's record are lent out and come back when its move is over, so moves allocate none
    private readonly Stack<List<bool>> _boolLists = new();
    private readonly Stack<List<Combination>> _combinationLists = new();

    private List<bool> RentBools(int capacity)
    {
        if (!_boolLists.TryPop(out var list)) return new List<bool>(capacity);
        list.Clear();
        if (list.Capacity < capacity) list.Capacity = capacity;
        return list;
    }

    private List<Combination> RentCombinations()
    {
        if (!_combinationLists.TryPop(out var list)) return new List<Combination>();
        list.Clear();
        return list;
    }

    /// <summary>Gives a finished record's lists back for the next move; the record must not be read afterwards.</summary>
    public void ReleaseMovementData(ref MovementData md)
    {
        if (md.only_tile != null) { md.only_tile.Clear(); _boolLists.Push(md.only_tile); }
        if (md.keep_in_pos != null) { md.keep_in_pos.Clear(); _boolLists.Push(md.keep_in_pos); }
        if (md.combinations != null) { md.combinations.Clear(); _combinationLists.Push(md.combinations); }
        md.only_tile = null!;
        md.keep_in_pos = null!;
        md.combinations = null!;
        if (md.slots_lent && md.slots != null) ReturnLine(md.slots);
        md.slots_lent = false;
    }

    // the lines a move walks and the arrays of its records, lent per move and given back when it is over
    private readonly Stack<List<Slot>> _lines = new();
    private readonly Stack<List<List<Slot>>> _lineSets = new();
    private readonly Stack<MovementData[]>[] _recordArrays = { new(), new(), new() };

    private List<Slot> RentLine() => _lines.TryPop(out var l) ? l : new List<Slot>();

    private void ReturnLine(List<Slot> line)
    {
        line.Clear();
        if (_lines.Count < 8) _lines.Push(line);
    }

    private List<List<Slot>> RentLineSet() => _lineSets.TryPop(out var l) ? l : new List<List<Slot>>(2);

    private void ReturnLineSet(List<List<Slot>> set)
    {
        set.Clear();
        if (_lineSets.Count < 4) _lineSets.Push(set);
    }

    private MovementData[] RentRecords(int n) =>
        n < _recordArrays.Length && _recordArrays[n].TryPop(out var a) ? a : new MovementData[n];

    private void ReturnRecords(MovementData[] records)
    {
        Array.Clear(records);
        if (records.Length < _recordArrays.Length && _recordArrays[records.Length].Count < 4) _recordArrays[records.Length].Push(records);
    }

    /// <summary>
    /// The gap rule: walking backward from just behind the blocked mover (round the rear end), the first empty
    /// cell before the start cell absorbs the collision; the mover and everything up to that cell stay. False
    /// when there is no such cell, gaps are off, or a joined (compound) content would have to stay.
    /// </summary>
    private bool HoldForGap(List<Slot> slots, List<bool> keep, int m, int start, Contenido mover)
    {
        int n = slots.Count;
        int g = GapIndex(slots, m, BackwardPosition(n, m, start));
        if (g == -1 || !allow_gaps) return false;
        keep[m] = true;
        if (mover.compound_data.IsAlive()) return false;
        for (int k = 0; k < g; k++)
        {
            int at = BackwardIndex(n, m, k);
            keep[at] = true;
            var held = slots[at].myContenido;
            if (held.IsAlive() && held.compound_data.IsAlive()) return false;
        }
        return true;
    }

    /// <summary>The index in the line of position <paramref name="k"/> of the backward walk that ends at <paramref name="m"/>.</summary>
    private static int BackwardIndex(int n, int m, int k) => k < m ? m - 1 - k : n - 1 - (k - m);

    /// <summary>The position of line index <paramref name="i"/> in the backward walk that ends at <paramref name="m"/>.</summary>
    private static int BackwardPosition(int n, int m, int i) => i < m ? m - 1 - i : m + (n - 1 - i);

    private static int GapIndex(List<Slot> slots, int m, int startPosition)
    {
        for (int k = 0; k < startPosition; k++)
            if (!slots[BackwardIndex(slots.Count, m, k)].myContenido.IsAlive()) return k;
        return -1;
    }

    /// <summary>The backward walk that starts just behind cell <paramref name="index"/>, wraps round and ends with it.</summary>
    public static List<Slot> SortSlotsToEndAt(int index, List<Slot> slots)
    {
        int n = slots.Count;
        var list = new List<Slot>(n);
        for (int k = 0; k < n; k++) list.Add(slots[BackwardIndex(n, index, k)]);
        return list;
    }

    /// <summary>The first position below <paramref name="starting_slot_index"/> whose cell has no content; -1 when none.</summary>
    public static int GetGapIndex(List<Slot> slots, int starting_slot_index)
    {
        for (int k = 0; k < starting_slot_index && k < slots.Count; k++)
            if (!slots[k].myContenido.IsAlive()) return k;
        return -1;
    }

    /// <summary>Whether a content of this mobility moves in <paramref name="dir"/>.</summary>
    public static bool CanMove(Contenido c, Vector3 dir) => c.puede_moverse switch
    {
        Contenido.PuedeMoverse.si => true,
        Contenido.PuedeMoverse.only_horizontal => dir.Y == 0f,
        Contenido.PuedeMoverse.only_vertical => dir.X == 0f,
        _ => false,
    };

    /// <summary>The line's cell the move started from; the rear cell when none is marked.</summary>
    private static int StartIndex(List<Slot> slots)
    {
        for (int i = 0; i < slots.Count; i++)
            if (slots[i].movement_init_slot) return i;
        return 0;
    }

    // the side a move in a direction enters a cell by: 0 left, 1 right, 2 bottom, 3 top, -1 none (no direction)
    private static int EntrySide(Vector3 dir) =>
        MathX.SameDirection(dir, MathX.Right) ? 0 : MathX.SameDirection(dir, MathX.Left) ? 1
        : MathX.SameDirection(dir, MathX.Up) ? 2 : MathX.SameDirection(dir, MathX.Down) ? 3 : -1;

    private static int EntrySide(Vector3 dir, ref Vector3 of, ref int side)
    {
        if (dir != of)
        {
            of = dir;
            side = EntrySide(dir);
        }
        return side;
    }

    private static bool Refuses(Slot.BlockedDirection b, int side) => side switch
    {
        0 => b.left,
        1 => b.right,
        2 => b.down,
        3 => b.up,
        _ => false,
    };

    /// <summary>False when the cell refuses entry through the side <paramref name="dir"/> arrives by (a one-way arrow).</summary>
    public static bool MovementAllowed(Slot immovable_slot, Vector3 dir)
    {
        var b = immovable_slot.blocked_direction;
        if (MathX.SameDirection(dir, MathX.Right)) return !b.left;
        if (MathX.SameDirection(dir, MathX.Left)) return !b.right;
        if (MathX.SameDirection(dir, MathX.Up)) return !b.down;
        if (MathX.SameDirection(dir, MathX.Down)) return !b.up;
        return true;
    }

    /// <summary>
    /// Whether a revolving door lets the content of <paramref name="movable_slot"/> pass; a door that agrees
    /// starts turning now, whatever becomes of the move.
    /// </summary>
    public bool CheckRevolving(Slot movable_slot, Vector3 dir)
    {
        if (MathX.IsZero(dir)) return true;
        var p = movable_slot.Transform.Position;
        var hit = PhysicsQuery.Raycast(new Vector2(p.X, p.Y), new Vector2(dir.X, dir.Y), 0.5f, RevolvingMask);
        if (hit == null) return true;
        var door = hit.Value.SceneObject.GetComponentInParent<Revolving>();
        if (door == null)
        {
            Log.Warning($"'{hit.Value.SceneObject.Path}' lies on the revolving-door layer without a door; the move passes it.", hit.Value.SceneObject);
            return true;
        }
        var centre = door.Transform.Position;
        Vector3 reference = dir.Y == 0f
            ? (p.Y > centre.Y ? MathX.Right : MathX.Left)
            : (p.X > centre.X ? MathX.Down : MathX.Up);
        return MathX.SameDirection(dir, reference)
            ? door.RotateClockwise(movable_slot, dir)
            : door.RotateAnticlockwise(movable_slot, dir);
    }

    /// <summary>
    /// Whether <paramref name="to"/>, moving in <paramref name="dir"/>, may move onto the staying content
    /// <paramref name="from"/> and combine with it. A refusal between two combinable contents bumps the arriving
    /// one unless <paramref name="ignore_bump"/>.
    /// </summary>
    public bool IsCompatible(Contenido from, Contenido to, bool ignore_bump, Vector3 dir)
    {
        var fromData = from.combination_data;
        var toData = to.combination_data;
        if (!fromData.IsAlive() || !toData.IsAlive()) return false;
        bool ok = PuedeCombinarDir(from, -dir) && PuedeCombinarDir(to, dir)
            && fromData.combination_tag != Contenido.DefaultTag && to.contenido_tag != Contenido.DefaultTag;
        if (ok && fromData.combination_tag == AllTag) return true;
        if (ok && fromData.combination_tag == to.contenido_tag && !(fromData.keep_after && toData.keep_after)) return true;
        if (!ignore_bump) to.Bump(last_input_direction, false);
        return false;
    }

    /// <summary>False when <paramref name="dir"/> is one of the four and the content does not combine through that side.</summary>
    public static bool PuedeCombinarDir(Contenido c, Vector3 dir)
    {
        var data = c.combination_data;
        if (!data.IsAlive()) return true;
        if (MathX.SameDirection(dir, MathX.Up)) return data.up;
        if (MathX.SameDirection(dir, MathX.Down)) return data.down;
        if (MathX.SameDirection(dir, MathX.Right)) return data.right;
        if (MathX.SameDirection(dir, MathX.Left)) return data.left;
        return true;
    }

    private static Contenido? Live(Contenido? c) => c.IsAlive() ? c : null;

    private static void PlayOneShot(Engine.Audio.SoundEventRef sound)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sound);
    }
}
