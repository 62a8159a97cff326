using System.Numerics;
using Engine.Scenes;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// Plays a controller's states on its object: each frame (late in the per-frame phase, on scaled time) it moves
/// the playhead, fires the clip's child keys and events the playhead passed, takes at most one transition and
/// writes the frame's sprite into the object's <see cref="SpriteRenderer"/> (colour and flips stay the game's).
/// A clip with motion keys poses the object about where it stood when such a clip first played (its rest pose).
/// A disabled animator is frozen. When re-enabled it restarts the default state with fresh parameters, unless
/// <see cref="KeepStateOnDisable"/>.
/// </summary>
[ExecutionOrder(1000)]
public sealed class Animator : Component
{
    private const int MaxCyclesPerStep = 16;

    private AnimatorController? _controller;
    private bool[] _values = Array.Empty<bool>();
    private int _state = -1;
    private double _time;     // seconds into the current state, not wrapped
    private bool _fresh;      // the next step includes the entry time itself
    private int _entrySerial; // changes on every state entry, so a step notices a Play made by an event
    private bool _bound;
    private SpriteRenderer? _renderer;
    private bool _hasRest;
    private Vector3 _restPosition, _restScale;
    private float _restRotation;

    /// <summary>The controller; assigning one starts its default state with fresh parameters (at once when enabled, else on enable).</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            _state = -1;
            if (SceneObject != null && IsActiveAndEnabled) Rebind();
        }
    }

    /// <summary>The controller by registry name (scene files write this); an unknown name throws.</summary>
    [Serialized]
    public string? ControllerName
    {
        get => _controller?.Name;
        set => Controller = string.IsNullOrEmpty(value) ? null : ControllerRegistry.Get(value);
    }

    /// <summary>Playback speed multiplier for every state.</summary>
    [Serialized]
    public float Speed { get; set; } = 1f;

    [Serialized]

    public bool KeepStateOnDisable { get; set; }

    [Serialized]

    public bool UseUnscaledTime { get; set; }

    /// <summary>Raised with the state's name each time a state is entered (default state, Play, transitions).</summary>
    public event Action<Animator, string>? StateEntered;

    public AnimatorState? CurrentState => _controller != null && _state >= 0 ? _controller.States[_state] : null;

    public string? CurrentStateName => CurrentState?.Name;

    public AnimationClip? CurrentClip => CurrentState?.Clip;

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>Passes through the current state: 0 at entry, 1 at the end of one pass, 2.5 halfway through the third loop.</summary>
    public float NormalizedTime => CurrentState is { } s ? (float)(_time / s.CycleLength) : 0f;

    /// <summary>Index of the frame showing (-1 without a clip).</summary>
    public int CurrentFrameIndex => CurrentClip is { } c ? c.FrameIndexAt((float)SampleTime(c)) : -1;

    /// <summary>Length in seconds of a clip of the controller by name; 0 with an error when there is no such clip.</summary>
    public float GetClipLength(string clipName)
    {
        var clip = _controller?.FindClip(clipName);
        if (clip != null) return clip.Length;
        Log.Error($"Animator on '{SceneObject.Path}': controller '{_controller?.Name}' has no clip '{clipName}'.", this);
        return 0f;
    }

    // ---- playing ----

    /// <summary>Goes to <paramref name="state"/> from its start, unless it is already the current state (then it keeps playing).</summary>
    public void Play(string state)
    {
        if (!TryFindState(state, out var index)) return;
        if (index == _state) return;
        Enter(index, 0f);
    }

    /// <summary>
    /// Goes to <paramref name="state"/> at <paramref name="normalizedTime"/>, restarting it if current. On a
    /// looping clip only the fraction counts (256.25 plays like 0.25); on a one-shot clip the time is clamped to 0..1.
    /// Only layer 0 exists; -1 means "the layer holding the state", which is also 0.
    /// </summary>
    public void Play(string state, int layer, float normalizedTime)
    {
        if (layer != 0 && layer != -1)
        {
            Log.Error($"Animator on '{SceneObject.Path}': layer {layer} does not exist (only layer 0).", this);
            return;
        }
        if (!TryFindState(state, out var index)) return;
        var s = _controller!.States[index];
        float n = normalizedTime;
        if (float.IsNaN(n) || float.IsInfinity(n)) n = 0f;
        if (s.Clip == null || s.Clip.Loop) n -= MathF.Floor(n);
        else n = Math.Clamp(n, 0f, 1f);
        Enter(index, n);
    }

    public void SetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        if (i >= 0) _values[i] = false;
    }

    public void SetBool(string name, bool value)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        if (i >= 0) _values[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Bool);
        return i >= 0 && _values[i];
    }

    /// <summary>Whether a trigger is set and waiting for a transition.</summary>
    public bool IsTriggerSet(string name)
    {
        int i = Parameter(name, AnimatorParameterType.Trigger);
        return i >= 0 && _values[i];
    }

    /// <summary>Whether the controller has a state of that name (so a play of it is not an error).</summary>
    public bool HasState(string name) => _controller != null && _controller.StateIndex(name) >= 0;

    public bool HasParameter(string name) => _controller != null && _controller.ParameterIndex(name) >= 0;

    /// <summary>Back to the default state with default parameters.</summary>
    public void Rebind()
    {
        _state = -1;
        if (_controller == null) { _values = Array.Empty<bool>(); return; }
        try { _controller.EnsureValid(); }
        catch (InvalidDataException ex)
        {
            Log.Error($"Animator on '{SceneObject.Path}': {ex.Message}", this);
            _controller = null;
            return;
        }
        var ps = _controller.Parameters;
        if (_values.Length != ps.Count) _values = new bool[ps.Count];
        for (int i = 0; i < ps.Count; i++) _values[i] = ps[i].Type == AnimatorParameterType.Bool && ps[i].DefaultValue;
        _bound = true;
        Enter(_controller.DefaultStateIndex, 0f);
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds of game time, as the frame does (speed applied).</summary>
    public void Advance(float deltaTime)
    {
        var state = CurrentState;
        if (state == null) return;
        double delta = Math.Max(0.0, (double)deltaTime * Speed * state.Speed);
        double prev = _time, cur = _time + delta;
        bool fresh = _fresh;
        _time = cur;
        _fresh = false;

        int serial = _entrySerial;
        if (state.Clip is { Cues.Length: > 0 } clip)
        {
            RunCues(clip, prev, cur, fresh, serial);
            if (serial != _entrySerial || !IsActiveAndEnabled) return; // an event moved or stopped the animator
        }

        // the pose reached this step first, so a clip left in this step still ends on its last key
        ApplyMotion();
        var t = PickTransition(state, prev, cur, fresh);
        if (t != null)
        {
            foreach (var c in t.Conditions) if (c.IsTrigger) _values[c.ParameterIndex] = false;
            Enter(t.ToIndex, 0f);
            return;
        }
        WriteSprite();
    }

    // ---- lifecycle ----

    protected override void OnCreate()
    {
        // runtime state starts clean here, so a copy made from a template never shares the template's state
        _values = Array.Empty<bool>();
        _state = -1;
        _bound = false;
        _renderer = null;
        _hasRest = false;
    }

    protected override void OnEnable()
    {
        if (!_bound || !KeepStateOnDisable) Rebind();
    }

    protected override void OnFrame()
    {
        var host = SceneObject.Host;
        Advance(UseUnscaledTime ? host.UnscaledDeltaTime : host.DeltaTime);
    }

    // ---- inside ----

    private void Enter(int index, float normalizedStart)
    {
        var s = _controller!.States[index];
        _state = index;
        _time = normalizedStart * s.CycleLength;
        _fresh = true;
        _entrySerial++;
        WriteSprite();
        ApplyMotion();
        SafeEvents.Raise(StateEntered, this, s.Name);
    }

    private AnimatorTransition? PickTransition(AnimatorState state, double prev, double cur, bool fresh)
    {
        foreach (var t in _controller!.AnyStateTransitions)
        {
            if (t.ToIndex == _state && !t.CanTransitionToSelf) continue;
            if (Passes(t, state, prev, cur, fresh)) return t;
        }
        foreach (var t in state.Transitions)
            if (Passes(t, state, prev, cur, fresh)) return t;
        return null;
    }

    private bool Passes(AnimatorTransition t, AnimatorState state, double prev, double cur, bool fresh)
    {
        foreach (var c in t.Conditions)
            if (_values[c.ParameterIndex] != c.Value) return false;
        if (!t.HasExitTime) return true;
        double len = state.CycleLength;
        if (t.ExitTime >= 1f) return Crossed(t.ExitTime * len, prev, cur, fresh);
        // below 1: once per loop
        long k0 = (long)Math.Floor(prev / len), k1 = (long)Math.Floor(cur / len);
        for (long k = Math.Max(k0, k1 - MaxCyclesPerStep); k <= k1; k++)
            if (Crossed((k + t.ExitTime) * len, prev, cur, fresh)) return true;
        return false;
    }

    private static bool Crossed(double at, double prev, double cur, bool fresh) => (fresh ? at >= prev : at > prev) && at <= cur;

    private void RunCues(AnimationClip clip, double prev, double cur, bool fresh, int serial)
    {
        double len = clip.PreparedLength;
        long k0 = 0, k1 = 0;
        if (clip.Loop && len > 0)
        {
            k0 = (long)Math.Floor(prev / len);
            k1 = (long)Math.Floor(cur / len);
            k0 = Math.Max(k0, k1 - MaxCyclesPerStep);
        }
        for (long k = k0; k <= k1; k++)
        {
            foreach (var cue in clip.Cues)
            {
                if (!Crossed(k * len + cue.Time, prev, cur, fresh)) continue;
                if (cue.Key != null) ApplyKey(clip, cue.Key);
                else if (cue.Event != null) Fire(clip, cue.Event);
                if (serial != _entrySerial || !IsActiveAndEnabled) return;
            }
        }
    }

    private void ApplyKey(AnimationClip clip, ChildActivationKey key)
    {
        var child = Transform.Find(key.Child);
        if (child == null)
        {
            Log.Error($"Clip '{clip.Name}' of controller '{_controller!.Name}' keys child '{key.Child}', which '{SceneObject.Path}' does not have.", this);
            return;
        }
        child.SceneObject.SetActive(key.Active);
    }

    private void Fire(AnimationClip clip, ClipEvent ev)
    {
        if (SceneObject.SendMessage(ev.Operation, ev.Argument) > 0) return;
        string arg = ev.Argument == null ? "no argument" : $"argument {FormattableString.Invariant($"{ev.Argument}")} ({ev.Argument.GetType().Name})";
        Log.Error($"Clip event '{ev.Operation}' ({arg}) at {ev.Time.ToString(System.Globalization.CultureInfo.InvariantCulture)}s of clip '{clip.Name}' "
            + $"in controller '{_controller!.Name}' has no receiver on '{SceneObject.Path}'.", this);
    }

    private double SampleTime(AnimationClip clip)
    {
        double len = clip.PreparedLength;
        if (len <= 0) return 0;
        if (!clip.Loop) return Math.Min(_time, len);
        double t = _time % len;
        return t < 0 ? t + len : t;
    }

    private void WriteSprite()
    {
        var clip = CurrentClip;
        if (clip == null || clip.Frames.Count == 0) return;
        if (!_renderer.IsAlive() || _renderer.SceneObject != SceneObject) _renderer = SceneObject.GetComponent<SpriteRenderer>();
        if (_renderer == null) return;
        var frame = clip.Frames[clip.FrameIndexAt((float)SampleTime(clip))];
        var sprite = frame.Resolve(out bool newlyMissing);
        if (sprite == null)
        {
            if (newlyMissing)
                Log.Error($"Clip '{clip.Name}' of controller '{_controller!.Name}' shows sprite '{frame.Sprite}', which is not registered.", this);
            return;
        }
        _renderer.Sprite = sprite;
    }

    private void ApplyMotion()
    {
        var clip = CurrentClip;
        if (clip == null || clip.Motion.Count == 0) return;
        var t = Transform;
        if (!_hasRest)
        {
            _hasRest = true;
            _restPosition = t.LocalPosition;
            _restScale = t.LocalScale;
            _restRotation = t.LocalRotation;
        }
        clip.SampleMotion((float)SampleTime(clip), out var offset, out var scale, out var rotation);
        t.LocalPosition = _restPosition + new Vector3(offset, 0f);
        t.LocalScale = new Vector3(_restScale.X * scale.X, _restScale.Y * scale.Y, _restScale.Z);
        t.LocalRotation = _restRotation + rotation;
    }

    private bool TryFindState(string state, out int index)
    {
        index = -1;
        if (_controller == null)
        {
            Log.Error($"Animator on '{SceneObject.Path}' has no controller to play '{state}'.", this);
            return false;
        }
        if (!_bound) Rebind();
        index = _controller?.StateIndex(state) ?? -1;
        if (index >= 0) return true;
        Log.Error($"Animator on '{SceneObject.Path}': controller '{_controller?.Name}' has no state '{state}'.", this);
        return false;
    }

    private int Parameter(string name, AnimatorParameterType type)
    {
        if (_controller == null)
        {
            Log.Warning($"Animator on '{SceneObject.Path}' has no controller; parameter '{name}' ignored.", this);
            return -1;
        }
        if (!_bound) Rebind();
        int i = _controller?.ParameterIndex(name) ?? -1;
        if (i < 0)
        {
            Log.Warning($"Animator on '{SceneObject.Path}': controller '{_controller?.Name}' has no parameter '{name}'.", this);
            return -1;
        }
        if (_controller!.Parameters[i].Type != type)
        {
            Log.Warning($"Animator on '{SceneObject.Path}': parameter '{name}' of controller '{_controller.Name}' is a {_controller.Parameters[i].Type}, not a {type}.", this);
            return -1;
        }
        return i;
    }
}
