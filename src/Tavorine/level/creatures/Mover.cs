using System.Collections;
using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Events;
using Engine.Physics;
using Engine.Routines;
using Tavorine.Contents;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Level.Creatures;

/// <summary>
/// A creature standing on a cell that now and then hops to another cell it may use. Level scripts reach it through
/// <see cref="ExecuteMovement"/>, <see cref="ForceMovement"/> and <see cref="IsMoving"/>; a kind of mover only
/// chooses the candidate cells. Movers of a run hop one at a time, and a mover whose target cell lies on a moving
/// line holds the grid's input until that move has ended.
/// </summary>
public abstract class Mover : Component
{
    /// <summary>Squared distance under which two positions count as the same.</summary>
    public const float SamePositionEpsilon = 9.9999994e-11f;

    public float duration_movement = 0.25f;
    public EventList OnStartMoving = new();
    public EventList OnPlacing = new();
    public bool can_move = true;
    public Contenido? myContenido;
    public bool can_loop = true;
    public bool move_others;
    public bool move_again_if_needed;
    public bool move_again;
    public bool im_moving;
    public bool execute_movement;
    public SceneObject? area_check;
    public SceneObject? parent_check;
    public List<Slot> constraint_movement_positions = new();
    public SoundEventRef movement_sfx;

    /// <summary>Hops of this mover started and waiting for their turn.</summary>
    public int waiting_hops;

    // one hop of any mover at a time, per run
    private sealed class Shared
    {
        public bool movement_happening;
    }

    private static readonly HostLocal<Shared> _shared = new();

    /// <summary>True while any mover of the run hops.</summary>
    public static bool movement_happening { get => _shared.Value.movement_happening; set => _shared.Value.movement_happening = value; }

    private SlotLine.MovementEnd? _onStray, _onRequest;
    private bool _set_up, _reportedNoCell, _reportedPush, _reportedCrowd;
    private int _blocked_rounds;

    /// <summary>Hops in a row onto taken cells before the mover gives up and takes the nearest free cell.</summary>
    public const int MaxBlockedRounds = 4;
    private readonly List<Collider> _hits = new();

    // what the running hop holds, so a hop cut off gives it back
    private bool _holds_happening, _holds_force_stop;

    protected override void OnCreate() => myContenido ??= GetComponent<Contenido>();

    protected override void OnEnable()
    {
        SlotLine.OnMovementEnd_EndPass += _onStray ??= StrayCheck;
        SlotLine.OnMovementEnd_EndPass += _onRequest ??= RequestHandler;
    }

    protected override void OnDisable()
    {
        if (_onStray != null) SlotLine.OnMovementEnd_EndPass -= _onStray;
        if (_onRequest != null) SlotLine.OnMovementEnd_EndPass -= _onRequest;
        // routines of a switched-off object end; whatever the hop held goes back with them
        ReleaseHeld();
    }

    protected override void OnDestroyed() => ReleaseHeld();

    protected override void OnFirstFrame() => SetUp();

    /// <summary>The allowed cells: those under the check box, those under the check parent's children, or the list as set.</summary>
    public void SetUp()
    {
        if (_set_up) return;
        _set_up = true;
        myContenido ??= GetComponent<Contenido>();
        if (area_check != null)
        {
            var p = area_check.Transform.Position;
            var size = new Vector2(MathF.Abs(area_check.Transform.LocalScale.X), MathF.Abs(area_check.Transform.LocalScale.Y));
            constraint_movement_positions = new List<Slot>();
            PhysicsQuery.OverlapBoxAll(new Vector2(p.X, p.Y), size, 0f, SlotUtils.SlotMask, _hits);
            foreach (var hit in _hits)
                if (hit.SceneObject.GetComponent<Slot>() is { } s) constraint_movement_positions.Add(s);
            _hits.Clear();
        }
        else if (parent_check != null)
        {
            constraint_movement_positions = new List<Slot>();
            foreach (var child in parent_check.Transform.Children)
                if (SlotUtils.GetSlot(child.Position) is { } s) constraint_movement_positions.Add(s);
        }
        if (constraint_movement_positions.Count == 0 && UsesAllowedCells && !_reportedNoCell)
        {
            _reportedNoCell = true;
            Log.Warning($"{Conditions.Describe(this)}: the mover has no cell it may hop to; it stays where it is.", this);
        }
    }

    /// <summary>Whether the kind of mover picks its targets among the allowed cells.</summary>
    protected virtual bool UsesAllowedCells => true;

    /// <summary>Asks for a hop at the next end of a player move; a mover switched off ignores it.</summary>
    public void ExecuteMovement()
    {
        if (Enabled) execute_movement = true;
    }

    /// <summary>Plays the hop sound and hops now, after its own running hop, whether or not it may move.</summary>
    public void ExecuteMovement2()
    {
        if (im_moving) return;
        PlaySfx(movement_sfx);
        StartHop(wait_movement: true);
    }

    /// <summary>Hops now, without waiting for its own running hop, when it may move at all.</summary>
    public void ForceMovement()
    {
        if (!can_move) return;
        if (myContenido.IsAlive()) myContenido.ShowSoft();
        StartHop(wait_movement: false);
    }

    /// <summary>A hop is under way or another is pending.</summary>
    public bool IsMoving() => im_moving || move_again_if_needed || move_again;

    public void UpdateCanMove(bool new_value) => can_move = new_value;

    public bool CanMove() => can_move;

    /// <summary>Whether the cell at <paramref name="pos"/> is one the mover may stand on.</summary>
    public bool CanUseThisSlot(Vector3 pos)
    {
        SetUp();
        var s = SlotUtils.GetSlot(pos);
        return s != null && constraint_movement_positions.Contains(s);
    }

    /// <summary>
    /// The wrap check a line may ask before it carries the mover round to <paramref name="rear"/>: true when the
    /// mover may stay where it is carried; otherwise it hops away to a cell it may use.
    /// </summary>
    public bool KeepOnWrap(Vector3 rear)
    {
        if (can_loop && CanUseThisSlot(rear)) return true;
        ForceMovement();
        return false;
    }

    /// <summary>The centres of the cells the mover could hop to from <paramref name="refPosition"/>; empty when none.</summary>
    public abstract List<Vector3> GetPossibleMovements(Vector3 refPosition);

    // only a mover whose cells come from a box or a parent checks that it still stands on one
    private void StrayCheck()
    {
        if (area_check == null && parent_check == null) return;
        SetUp();
        // a mover in mid-hop is between cells on its way to an allowed one
        if (!myContenido.IsAlive() || im_moving) return;
        var under = SlotUtils.GetSlot(myContenido.Transform.Position);
        if (under == null || !constraint_movement_positions.Contains(under)) ForceMovement();
    }

    private void RequestHandler()
    {
        if (!can_move)
        {
            execute_movement = false;
            return;
        }
        if (execute_movement && !im_moving)
        {
            PlaySfx(movement_sfx);
            StartHop(wait_movement: true);
        }
    }

    protected static void PlaySfx(SoundEventRef sfx)
    {
        var audio = AudioController.instance;
        if (audio.IsAlive()) audio.ExecuteOneShot(sfx);
    }

    private void StartHop(bool wait_movement)
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(MovementRoutine(wait_movement));
    }

    private IEnumerator MovementRoutine(bool wait_movement)
    {
        execute_movement = false;
        waiting_hops++;
        try
        {
            while (wait_movement && im_moving) yield return null;
            while (movement_happening) yield return null;
        }
        finally
        {
            waiting_hops--;
        }

        SetUp();
        OnStartMoving.Invoke();
        movement_happening = true;
        _holds_happening = true;
        move_again = false;
        im_moving = true;
        try
        {
            var own = myContenido;
            var candidates = own.IsAlive() ? GetPossibleMovements(own.Transform.Position) : new List<Vector3>();
            if (candidates.Count == 0) move_again_if_needed = false;
            else
            {
                var target = candidates[GameRandom.Range(0, candidates.Count)];
                own!.MoverContinuo(target, duration_movement, false, true);
                yield return new WaitSeconds(duration_movement);

                var cell = SlotUtils.GetSlot(target);
                var line = SlotLine.instance;
                while (cell.IsAlive() && cell.on_movement_list && line.IsAlive())
                {
                    line.mover_force_stop = true;
                    _holds_force_stop = true;
                    yield return null;
                }

                if (!cell.IsAlive()) move_again = true;
                else if (!cell.myContenido.IsAlive())
                {
                    cell.AsignarContenido(own);
                    _blocked_rounds = 0;
                }
                else if (move_others)
                {
                    bool placed = false;
                    foreach (var step in PushAway(cell, own))
                    {
                        if (step) { placed = true; break; }
                        yield return null;
                    }
                    if (!placed) Blocked(cell);
                }
                else Blocked(cell);
            }

            // the hop is over: give the grid back, then go again or settle
            if (_holds_force_stop && SlotLine.instance.IsAlive()) SlotLine.instance.mover_force_stop = false;
            _holds_force_stop = false;
            im_moving = false;
            if (move_again_if_needed || move_again) StartHop(wait_movement: false);
            else
            {
                if (own.IsAlive()) own.PlaceHere();
                OnPlacing.Invoke();
            }
            movement_happening = false;
            _holds_happening = false;
        }
        finally
        {
            // a hop cut off (object switched off, routine stopped) must not keep the run's movers or the grid waiting
            if (_holds_happening || _holds_force_stop) ReleaseHeld();
        }
    }

    /// <summary>The occupant bumps where it stands and the mover tries again from where it is.</summary>
    private void Blocked(Slot cell)
    {
        if (cell.myContenido.IsAlive()) cell.myContenido.Bump(Vector3.Zero, false);
        // every hop holds the input, so occupants that never move would keep it hopping for good: after a few
        // rounds it lands on the nearest free cell instead
        if (++_blocked_rounds <= MaxBlockedRounds)
        {
            move_again = true;
            return;
        }
        _blocked_rounds = 0;
        var own = myContenido;
        var free = own.IsAlive() ? SlotUtils.GetFreeSlotAroundPos(own.Transform.Position, null) : null;
        if (free != null) free.AsignarContenido(own);
        if (!_reportedCrowd)
        {
            _reportedCrowd = true;
            Log.Info($"{Conditions.Describe(this)}: every cell it may hop to stays taken; it settles on the nearest free cell.", this);
        }
    }

    /// <summary>
    /// Pushes the occupant of <paramref name="cell"/> away by moving the cell's line up or right until the cell is
    /// empty; yields false while a push runs and true once the mover stands on the cell. A push the grid refuses,
    /// or more pushes than the line has cells, ends the enumeration without placing.
    /// </summary>
    private IEnumerable<bool> PushAway(Slot cell, Contenido own)
    {
        var line = SlotLine.instance;
        if (!line.IsAlive()) yield break;
        int limit = Math.Max(SlotUtils.GetEntireLine(MathX.Up, cell, false).Count, SlotUtils.GetEntireLine(MathX.Right, cell, false).Count);
        for (int attempt = 0; attempt < limit; attempt++)
        {
            var dir = GameRandom.Range(0, 2) == 0 ? MathX.Up : MathX.Right;
            line.movement_blocked_this_frame = false;
            line.MoveInit(cell, dir, true);
            if (!cell.on_movement_list)
            {
                // refused (a veto, a block, a line that led elsewhere): no move will empty the cell this way
                ReportPush(cell);
                yield break;
            }
            while (cell.IsAlive() && cell.on_movement_list) yield return false;
            if (!cell.IsAlive()) yield break;
            if (!cell.myContenido.IsAlive())
            {
                cell.AsignarContenido(own);
                yield return true;
                yield break;
            }
        }
        ReportPush(cell);
    }

    private void ReportPush(Slot cell)
    {
        if (_reportedPush) return;
        _reportedPush = true;
        Log.Info($"{Conditions.Describe(this)}: the occupant of '{cell.SceneObject.Path}' could not be pushed away; the mover tries another cell.", this);
    }

    private void ReleaseHeld()
    {
        if (_holds_force_stop && SlotLine.instance.IsAlive()) SlotLine.instance.mover_force_stop = false;
        if (_holds_happening) movement_happening = false;
        _holds_force_stop = _holds_happening = false;
        im_moving = false;
    }

    /// <summary>The cells overlapping a square of side <paramref name="side"/> around <paramref name="centre"/>, in query order; null for a collider without a cell.</summary>
    protected List<Slot?> CellsAround(Vector3 centre, float side)
    {
        var result = new List<Slot?>();
        PhysicsQuery.OverlapBoxAll(new Vector2(centre.X, centre.Y), new Vector2(side), 0f, SlotUtils.SlotMask, _hits);
        foreach (var hit in _hits) result.Add(SlotUtils.GetSlot(hit.SceneObject.Transform.Position));
        _hits.Clear();
        return result;
    }

    protected static bool SamePosition(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy < SamePositionEpsilon;
    }
}
