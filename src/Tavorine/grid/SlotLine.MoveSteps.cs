using System.Collections;
using Engine.Core;
using Engine.Routines;
using Engine.Tweening;
using Tavorine.Contents;
using Tavorine.Presentation;

namespace Tavorine.Grid;

public sealed partial class SlotLine
{
    // a move's steps, kept between moves: a move started while another still runs takes a second one
    private readonly Stack<MoveSteps> _freeMoves = new();

    /// <summary>Moves' steps kept for the next moves (for tests).</summary>
    internal int KeptMoves => _freeMoves.Count;

    /// <summary>The move sequence as it stands, without handing it out (for tests).</summary>
    internal Sequence? MoveSequence => _sequence;

    private MoveSteps RentMove() => _freeMoves.TryPop(out var m) ? m : new MoveSteps(this, pooled: true);

    /// <summary>
    /// A routine's steps written out by hand, so the controller keeps them and starts them again without allocating:
    /// <see cref="RunStep"/> does the next step; <see cref="Release"/> gives back what one start holds (at its end,
    /// when the routine is stopped, and when a step throws); once the routine is done with them, the steps go back to
    /// their pool.
    /// </summary>
    private abstract class KeptSteps : IEnumerator, IDisposable
    {
        protected readonly SlotLine Line;
        private readonly bool _pooled;
        private bool _inUse;

        protected KeptSteps(SlotLine line, bool pooled)
        {
            Line = line;
            _pooled = pooled;
        }

        public object? Current { get; protected set; }

        /// <summary>Taken by a start: the next dispose gives them back.</summary>
        protected void Take()
        {
            _inUse = true;
            Current = null;
        }

        public bool MoveNext()
        {
            try { return RunStep(); }
            catch
            {
                Release();
                throw;
            }
        }

        protected abstract bool RunStep();

        /// <summary>Gives back what this start holds; runs once a start, whichever way it ends.</summary>
        protected abstract void Release();

        protected abstract void GiveBack();

        public void Dispose()
        {
            if (!_inUse) return;
            _inUse = false;
            Release();
            if (_pooled) GiveBack();
        }

        public void Reset() => throw new NotSupportedException("Kept steps run once a start.");
    }

    /// <summary>
    /// One whole move as its routine runs it, written out by hand instead of as an iterator so that the controller
    /// keeps it for the next move. In order: the move-start event, the combinations' first pass and every line's slide
    /// set up in the one sequence; once the sequence is over, each line's end in turn (the first line's first), run
    /// nested as its own step; then the heavy form's shake, the combinations and a wait for the physics step; last
    /// the rotations come back and the end passes run. A move cut short (stopped, or an error in a step) lets go of
    /// everything and leaves no cell marked and the grid not moving.
    /// </summary>
    private sealed class MoveSteps : KeptSteps
    {
        private enum Step { Start, LineEnds, AfterPhysics, Over }

        private readonly LineEnd _lineEnd;
        private MovementData[] _mds = Array.Empty<MovementData>();
        private bool _lentRecords;
        private LineRun?[]? _runs;
        // the move's own sequence until the slide is over; let go of then, since a later move may reopen it
        private Sequence? _sequence;
        private Step _step = Step.Over;
        private int _nextLine;
        private bool _ended;
        private bool _released = true;

        public MoveSteps(SlotLine line, bool pooled) : base(line, pooled)
        {
            _lineEnd = new LineEnd(line);
        }

        /// <summary>Ready to run the move of <paramref name="mds"/>; <paramref name="lentRecords"/>: the array is the controller's, given back at the end.</summary>
        public MoveSteps For(MovementData[] mds, bool lentRecords)
        {
            _mds = mds;
            _lentRecords = lentRecords;
            _runs = null;
            _sequence = null;
            _step = Step.Start;
            _nextLine = 0;
            _ended = _released = false;
            Take();
            return this;
        }

        protected override bool RunStep()
        {
            var line = Line;
            switch (_step)
            {
                case Step.Start:
                    _runs = line.RentRunArray(_mds.Length);
                    // the sequence this move opened, even when a listener starts another move that opens its own
                    _sequence = line._sequence ?? line.NewMoveSequence();
                    RaiseMovementStart(line.last_input_direction);
                    line.BeforeCombination(_mds);
                    for (int i = 0; i < _mds.Length; i++) _runs[i] = line.BeginLine(_mds[i], _sequence);
                    _step = Step.LineEnds;
                    Current = _sequence;
                    return true;

                case Step.LineEnds:
                    _sequence = null;
                    if (_nextLine < _runs!.Length)
                    {
                        Current = _lineEnd.For(_runs[_nextLine++]!);
                        return true;
                    }
                    // heavy forms shake the ground with every move
                    var form = line.mainObj.IsAlive() ? line.mainObj.GetComponent<CharOverwrite>() : null;
                    if (form != null && form.shakeGround) ShakeSO.Instance.TimedShake(1.5f, 1f);
                    line.AfterCombination(_mds);
                    _step = Step.AfterPhysics;
                    Current = WaitPhysicsStep.Instance;
                    return true;

                case Step.AfterPhysics:
                    foreach (var md in _mds)
                    {
                        foreach (var cell in md.slots)
                        {
                            var c = cell.IsAlive() ? Live(cell.myContenido) : null;
                            if (c != null && !c.freeze_rotation) c.RecoverRotation();
                        }
                    }
                    line.on_movement = false;
                    _ended = true;
                    line.OnMovementEnd();
                    _step = Step.Over;
                    Current = null;
                    Release();
                    return false;

                default:
                    return false;
            }
        }

        /// <summary>Everything the move holds goes back; cut short, nothing may keep the grid moving or its cells marked.</summary>
        protected override void Release()
        {
            if (_released) return;
            _released = true;
            var line = Line;
            var runs = _runs ?? Array.Empty<LineRun?>();
            if (!_ended)
            {
                bool slid = false;
                foreach (var run in runs) slid |= run != null && !run.ended;
                if (slid) _sequence?.Kill();
                foreach (var run in runs) if (run != null && !run.ended) line.AbandonLine(run);
                foreach (var md in _mds) ClearLineFlags(md.slots);
                line.on_movement = false;
            }
            // the runs first: letting go of a run reads its line's length
            for (int i = 0; i < runs.Length; i++) line.ReturnRun(runs[i]);
            for (int i = 0; i < _mds.Length; i++) line.ReleaseMovementData(ref _mds[i]);
            if (_lentRecords) line.ReturnRecords(_mds);
            if (_runs != null) line.ReturnRunArray(_runs);
            _runs = null;
            _mds = Array.Empty<MovementData>();
            _sequence = null;
            Current = null;
            _step = Step.Over;
            _lineEnd.Clear();
        }

        protected override void GiveBack() => Line._freeMoves.Push(this);
    }

    /// <summary>
    /// A line's end, run nested in its move: the tiles and contents onto their new cells; after an area change, a
    /// wait for the new area to show; then the rest of the line's end.
    /// </summary>
    private sealed class LineEnd : IEnumerator
    {
        private readonly SlotLine _line;
        private LineRun? _run;
        private Routine? _showing;
        private bool _arrived;

        public LineEnd(SlotLine line) { _line = line; }

        public LineEnd For(LineRun run)
        {
            _run = run;
            _showing = null;
            _arrived = false;
            return this;
        }

        public void Clear()
        {
            _run = null;
            _showing = null;
        }

        public object? Current => _showing;

        public bool MoveNext()
        {
            var run = _run;
            if (run == null) return false;
            if (!_arrived)
            {
                _arrived = true;
                _showing = _line.ArriveLine(run);
                if (_showing != null) return true;
            }
            bool areaShown = _showing != null;
            _showing = null;
            _run = null;
            _line.FinishLine(run, areaShown);
            return false;
        }

        public void Reset() => throw new NotSupportedException("A line ends once.");
    }
}
