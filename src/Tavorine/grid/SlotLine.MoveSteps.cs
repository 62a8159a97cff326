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
    /// One whole move as its routine runs it, written out by hand instead of as an iterator so that the controller
    /// keeps it for the next move. In order: the move-start event, the combinations' first pass and every line's slide
    /// set up in the one sequence; once the sequence is over, each line's end in turn (the first line's first), run
    /// nested as its own step; then the heavy form's shake, the combinations and a wait for the physics step; last
    /// the rotations come back and the end passes run. A move cut short (stopped, or an error in a step) lets go of
    /// everything and leaves no cell marked and the grid not moving.
    /// </summary>
    private sealed class MoveSteps : IEnumerator, IDisposable
    {
        private enum Step { Start, LineEnds, AfterPhysics, Over }

        private readonly SlotLine _line;
        private readonly bool _pooled;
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
        private bool _inUse;
        private object? _current;

        public MoveSteps(SlotLine line, bool pooled)
        {
            _line = line;
            _pooled = pooled;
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
            _inUse = true;
            _current = null;
            return this;
        }

        public object? Current => _current;

        public bool MoveNext()
        {
            try { return RunStep(); }
            catch
            {
                Release();
                throw;
            }
        }

        private bool RunStep()
        {
            var line = _line;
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
                    _current = _sequence;
                    return true;

                case Step.LineEnds:
                    _sequence = null;
                    if (_nextLine < _runs!.Length)
                    {
                        _current = _lineEnd.For(_runs[_nextLine++]!);
                        return true;
                    }
                    // heavy forms shake the ground with every move
                    var form = line.mainObj.IsAlive() ? line.mainObj.GetComponent<CharOverwrite>() : null;
                    if (form != null && form.shakeGround) ShakeSO.Instance.TimedShake(1.5f, 1f);
                    line.AfterCombination(_mds);
                    _step = Step.AfterPhysics;
                    _current = WaitPhysicsStep.Instance;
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
                    _current = null;
                    Release();
                    return false;

                default:
                    return false;
            }
        }

        /// <summary>Everything the move holds goes back; cut short, nothing may keep the grid moving or its cells marked.</summary>
        private void Release()
        {
            if (_released) return;
            _released = true;
            var line = _line;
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
            _current = null;
            _step = Step.Over;
        }

        /// <summary>The routine is done with the move (ended or stopped): what it still holds goes back, then the steps themselves.</summary>
        public void Dispose()
        {
            if (!_inUse) return;
            _inUse = false;
            Release();
            _lineEnd.Clear();
            if (_pooled) _line._freeMoves.Push(this);
        }

        public void Reset() => throw new NotSupportedException("A move runs once.");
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
