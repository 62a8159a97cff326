using Engine.Core;
using Engine.Input;

namespace Tavorine.Desktop;

/// <summary>
/// Plays --input steps through the scripted device, one after another. Call <see cref="BeforeFrame"/> between
/// frames; it schedules the next step for the coming frame once the last one is done (and, after a move, once
/// the game is idle).
/// </summary>
public sealed class InputScriptPlayer
{
    /// <summary>Frames to wait for the game to become idle before going on with a warning.</summary>
    public const int IdleLimit = 1200;

    private readonly IReadOnlyList<InputStep> _steps;
    private readonly ScriptedInput _input;
    private int _next;
    private long _readyAt;
    private bool _needIdle = true; // the first step waits for the game to be ready too
    private long _idleSince;

    public InputScriptPlayer(IReadOnlyList<InputStep> steps, ScriptedInput input)
    {
        _steps = steps;
        _input = input;
    }

    /// <summary>Every step has run (and the last move's wait for idle is over).</summary>
    public bool Finished { get; private set; }

    public int StepsStarted => _next;

    /// <param name="framesDone">The host's frame count: frames already run.</param>
    public void BeforeFrame(long framesDone)
    {
        while (!Finished)
        {
            if (framesDone < _readyAt) return;
            // a direction also goes in only once the game takes input (a menu press may just have started the game)
            bool wantIdle = _needIdle || (_next < _steps.Count && _steps[_next].Kind == InputStepKind.Move);
            if (wantIdle && !GameIdle.IsIdle)
            {
                if (framesDone - _idleSince < IdleLimit) return;
                var what = _next == 0 ? "before the first step" : $"after step {_next} ({_steps[_next - 1]})";
                Log.Warning($"--input {what}: the game was still busy after {IdleLimit} frames; going on.");
            }
            _needIdle = false;
            if (_next == _steps.Count)
            {
                Finished = true;
                return;
            }
            var step = _steps[_next++];
            switch (step.Kind)
            {
                case InputStepKind.Move:
                case InputStepKind.Press:
                    // down in the coming frame, up in the one after; ready once the release has been seen
                    _input.Press(step.Key);
                    _readyAt = framesDone + 2;
                    _needIdle = step.Kind == InputStepKind.Move;
                    break;
                case InputStepKind.Hold:
                    _input.Hold(step.Key, step.Frames);
                    _readyAt = framesDone + step.Frames + 1;
                    _needIdle = true;
                    break;
                case InputStepKind.Key:
                    _input.Hold(step.Key, step.Frames);
                    if (step.With is { } with) _input.Hold(with, step.Frames);
                    _readyAt = framesDone + step.Frames + 1;
                    break;
                case InputStepKind.Wait:
                    _readyAt = framesDone + step.Frames;
                    break;
            }
            _idleSince = _readyAt;
        }
    }
}
