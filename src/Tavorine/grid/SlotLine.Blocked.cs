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
    /// A refused line's nudge, written out by hand so the controller keeps it for the next refusal: out a quarter
    /// cell for half a step, back for the other half, then a physics step. Its end (or a stop) lets the grid go and
    /// gives the line's record back.
    /// </summary>
    private sealed class NudgeSteps : KeptSteps
    {
        // what went out comes back, even when a bump action took its content off the cell meanwhile
        private readonly List<Transform> _nudged = new();
        private MovementData _md;
        private WaitSeconds? _half;
        private int _step;

        public NudgeSteps(SlotLine line, bool pooled) : base(line, pooled) { }

        public NudgeSteps For(MovementData md)
        {
            _md = md;
            _step = 0;
            Take();
            return this;
        }

        protected override bool RunStep()
        {
            var line = Line;
            switch (_step)
            {
                case 0:
                {
                    _step = 1;
                    line.duracionTraslado = duracion_traslado_default;
                    line.on_movement = true;
                    line.release_required = true;
                    var d = _md.direction;
                    float half = line.duracionTraslado * 0.5f;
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
                                Tweens.LocalMoveUnheld(pivot, d * 0.25f, half);
                                _nudged.Add(pivot);
                            }
                            c.SendMessage(BumpActionMessage, line.BumpDirection(line.last_input_direction));
                        }
                        var holder = TileHolder(cell);
                        if (holder != null)
                        {
                            Tweens.LocalMoveUnheld(holder, d * 0.25f, half);
                            _nudged.Add(holder);
                        }
                    }
                    if (_half == null || _half.Seconds != half) _half = new WaitSeconds(half);
                    Current = _half;
                    return true;
                }
                case 1:
                    _step = 2;
                    for (int k = _nudged.Count - 1; k >= 0; k--)
                        if (_nudged[k].SceneObject.IsAlive()) Tweens.LocalMoveUnheld(_nudged[k], Vector3.Zero, _half!.Seconds);
                    Current = _half;
                    return true;
                case 2:
                    _step = 3;
                    Current = WaitPhysicsStep.Instance;
                    return true;
                case 3:
                    _step = 4;
                    Current = null;
                    Release();
                    return false;
                default:
                    return false;
            }
        }

        /// <summary>The first nudge to end lets the grid go, as any of them would.</summary>
        protected override void Release()
        {
            if (_step == 5) return;
            bool started = _step > 0;
            // cut short before the way back was over: nothing may stay a quarter cell out
            if (started && _step < 3)
            {
                foreach (var t in _nudged)
                {
                    if (!t.SceneObject.IsAlive()) continue;
                    Tweens.Kill(t);
                    t.LocalPosition = Vector3.Zero;
                }
            }
            _step = 5;
            if (started) Line.on_movement = false;
            Line.ReleaseMovementData(ref _md);
            _md = default;
            _nudged.Clear();
            Current = null;
        }

        protected override void GiveBack() => Line._freeNudges.Push(this);
    }

    /// <summary>The hero's bump against the move, then the grid waits a step and two delays before it lets go.</summary>
    private sealed class BumpSteps : KeptSteps
    {
        private Vector3 _dir;
        private WaitSeconds? _wait;
        private int _step;

        public BumpSteps(SlotLine line, bool pooled) : base(line, pooled) { }

        public BumpSteps For(Vector3 dir)
        {
            _dir = dir;
            _step = 0;
            Take();
            return this;
        }

        protected override bool RunStep()
        {
            var line = Line;
            if (_step == 0)
            {
                _step = 1;
                line.on_movement = true;
                line.release_required = true;
                if (line.mainObj.IsAlive()) line.mainObj.Bump(-_dir, false);
                float seconds = line.duracionTraslado + 2f * line.regular_delay;
                if (_wait == null || _wait.Seconds != seconds) _wait = new WaitSeconds(seconds);
                Current = _wait;
                return true;
            }
            if (_step == 1) Release();
            return false;
        }

        protected override void Release()
        {
            if (_step == 2) return;
            bool started = _step > 0;
            _step = 2;
            Current = null;
            if (started) Line.on_movement = false;
        }

        protected override void GiveBack() => Line._freeBumps.Push(this);
    }

    private static Transform? TileHolder(Slot cell)
    {
        var tile = TileOf(cell);
        return tile == null ? null : tile.Transform.Parent ?? tile.Transform;
    }
}
