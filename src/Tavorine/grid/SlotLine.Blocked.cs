using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    /// <summary>The message a content gets when its line is refused and it nudges (argument: the input direction).</summary>
    public const string BumpActionMessage = "BumpAction";

    /// <summary>
    /// A refused line nudges a quarter cell toward the move and springs back: every tile, and every content that
    /// could have moved. Always on the default step, whatever a scripted pull had stretched it to.
    /// </summary>
    public IEnumerator BlockedMovementCoroutine(MovementData md) => new NudgeSteps(this, pooled: false).For(md);

    /// <summary>The hero's own bump when she cannot move the way her line would: back against the move.</summary>
    public IEnumerator BlockedPlayer(Vector3 dir) => new BumpSteps(this, pooled: false).For(dir);

    // refusals' steps, kept between refusals like a move's
    private readonly Stack<NudgeSteps> _freeNudges = new();
    private readonly Stack<BumpSteps> _freeBumps = new();

    /// <summary>Refusals' nudges kept for the next refusals (for tests).</summary>
    internal int KeptNudges => _freeNudges.Count;

    private void StartNudge(MovementData md) =>
        StartPooledRoutine((_freeNudges.TryPop(out var n) ? n : new NudgeSteps(this, pooled: true)).For(md));

    private void StartBump(Vector3 dir) =>
        StartPooledRoutine((_freeBumps.TryPop(out var b) ? b : new BumpSteps(this, pooled: true)).For(dir));

    // the direction a bump action is sent with, boxed once while it stays the same
    private object? _bumpDirectionBox;

    private object BumpDirection(Vector3 dir)
    {
        if (_bumpDirectionBox is not Vector3 boxed || boxed != dir) _bumpDirectionBox = dir;
        return _bumpDirectionBox;
    }

    /// <summary>
    /// A refusal's steps: its first step holds the grid as a move does (nothing else starts, and the input must be let
    /// go first); its end, or a stop, lets the grid go once, whichever comes first.
    /// </summary>
    private abstract class RefusalSteps : KeptSteps
    {
        private const int Done = -1;

        private WaitSeconds? _wait;

        protected RefusalSteps(SlotLine line, bool pooled) : base(line, pooled) { }

        /// <summary>The step to run next: 0 before the first; after the let-go, none.</summary>
        protected int Step { get; set; }

        protected void Begin()
        {
            Step = 0;
            Take();
        }

        protected void HoldGrid()
        {
            Line.on_movement = true;
            Line.release_required = true;
        }

        /// <summary>A wait of <paramref name="seconds"/>, made again only when the length changes.</summary>
        protected WaitSeconds Wait(float seconds)
        {
            if (_wait == null || _wait.Seconds != seconds) _wait = new WaitSeconds(seconds);
            return _wait;
        }

        protected sealed override void Release()
        {
            if (Step == Done) return;
            int reached = Step;
            Step = Done;
            Current = null;
            LetGo(reached);
            if (reached > 0) Line.on_movement = false;
        }

        /// <summary>Gives back what this start holds; <paramref name="reached"/>: the step it would have run next.</summary>
        protected virtual void LetGo(int reached) { }
    }

    /// <summary>
    /// A refused line's nudge, written out by hand so the controller keeps it for the next refusal: out a quarter
    /// cell for half a step, back for the other half, then a physics step. Its end (or a stop) lets the grid go and
    /// gives the line's record back.
    /// </summary>
    private sealed class NudgeSteps : RefusalSteps
    {
        // what went out comes back, even when a bump action took its content off the cell meanwhile
        private readonly List<Transform> _nudged = new();
        private MovementData _md;
        private float _half;

        public NudgeSteps(SlotLine line, bool pooled) : base(line, pooled) { }

        public NudgeSteps For(MovementData md)
        {
            _md = md;
            Begin();
            return this;
        }

        protected override bool RunStep()
        {
            var line = Line;
            switch (Step)
            {
                case 0:
                {
                    Step = 1;
                    line.duracionTraslado = duracion_traslado_default;
                    HoldGrid();
                    var d = _md.direction;
                    _half = line.duracionTraslado * 0.5f;
                    var s = _md.slots;
                    for (int i = s.Count - 1; i >= 0; i--)
                    {
                        var cell = s[i];
                        cell.on_movement_list = false;
                        var c = cell.myContenido;
                        if (c.IsAlive() && CanMove(c, d))
                        {
                            var pivot = c.rendererContenido.IsAlive() ? c.rendererContenido.Transform.Parent : null;
                            if (pivot != null)
                            {
                                Tweens.LocalMoveUnheld(pivot, d * 0.25f, _half);
                                _nudged.Add(pivot);
                            }
                            c.SendMessage(BumpActionMessage, line.BumpDirection(line.last_input_direction));
                        }
                        var holder = TileHolder(cell);
                        if (holder != null)
                        {
                            Tweens.LocalMoveUnheld(holder, d * 0.25f, _half);
                            _nudged.Add(holder);
                        }
                    }
                    Current = Wait(_half);
                    return true;
                }
                case 1:
                    Step = 2;
                    for (int k = _nudged.Count - 1; k >= 0; k--)
                        if (_nudged[k].SceneObject.IsAlive()) Tweens.LocalMoveUnheld(_nudged[k], Vector3.Zero, _half);
                    Current = Wait(_half);
                    return true;
                case 2:
                    Step = 3;
                    Current = WaitPhysicsStep.Instance;
                    return true;
                case 3:
                    Release();
                    return false;
                default:
                    return false;
            }
        }

        protected override void LetGo(int reached)
        {
            // cut short before the way back was over: nothing may stay a quarter cell out
            if (reached > 0 && reached < 3)
            {
                foreach (var t in _nudged)
                {
                    if (!t.SceneObject.IsAlive()) continue;
                    Tweens.Kill(t);
                    t.LocalPosition = Vector3.Zero;
                }
            }
            Line.ReleaseMovementData(ref _md);
            _md = default;
            _nudged.Clear();
        }

        protected override void GiveBack() => Line._freeNudges.Push(this);
    }

    /// <summary>The hero's bump against the move, then the grid waits a step and two delays before it lets go.</summary>
    private sealed class BumpSteps : RefusalSteps
    {
        private Vector3 _dir;

        public BumpSteps(SlotLine line, bool pooled) : base(line, pooled) { }

        public BumpSteps For(Vector3 dir)
        {
            _dir = dir;
            Begin();
            return this;
        }

        protected override bool RunStep()
        {
            var line = Line;
            if (Step == 0)
            {
                Step = 1;
                HoldGrid();
                if (line.mainObj.IsAlive()) line.mainObj.Bump(-_dir, false);
                Current = Wait(line.duracionTraslado + 2f * line.regular_delay);
                return true;
            }
            if (Step == 1) Release();
            return false;
        }

        protected override void GiveBack() => Line._freeBumps.Push(this);
    }

    private static Transform? TileHolder(Slot cell)
    {
        var tile = TileOf(cell);
        return tile == null ? null : tile.Transform.Parent ?? tile.Transform;
    }
}
