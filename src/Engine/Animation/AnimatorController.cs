/*
 * Holds the data of a state machine and turns the names in it into list positions that an Animator
 * can use directly. The lists are filled in code or by FromJson, and Validate then checks them,
 * stores target and parameter indexes in the transitions and conditions, and prepares the clips.
 * Animator.Rebind calls EnsureValid before it enters the default state; if that throws
 * InvalidDataException, the animator logs the message and drops the controller. Animators given
 * the same controller share these objects, while the playhead and parameter values stay in each
 * Animator.
 */
namespace Engine.Animation;

/// <summary>
/// States with sprite clips, bool and trigger parameters, transitions from a state or from any state, and a
/// default state. Built in code or read from JSON (<see cref="FromJson"/>); see docs/rendering.md for the format.
/// Edit the lists before giving the controller to an animator, or call <see cref="Validate"/> after editing.
/// </summary>
public class AnimatorController
{
    /// <summary>
    /// Name to position in States, filled only by Validate. Ordinal comparison makes names
    /// case-sensitive, so "Run" and "run" are two states.
    /// </summary>
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    /// <summary>
    /// Cleared by the Add methods here. Editing a list directly, or adding a transition to a state,
    /// leaves it as it was, so such edits need an explicit Validate.
    /// </summary>
    private bool _valid;

    public AnimatorController() { }

    public AnimatorController(string name) { Name = name; }

    public string Name { get; set; } = "";

    /// <summary>Where the controller came from (a file path), for error messages.</summary>
    public string Source { get; set; } = "";

    /// <summary>The state an animator starts in; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";

    /// <summary>
    /// Order matters: an Animator keeps one bool per entry, by position, in an array sized by
    /// Rebind. Adding or moving entries under a running animator therefore calls for Validate and
    /// then Rebind.
    /// </summary>
    public List<AnimatorParameter> Parameters { get; set; } = new();
    public List<AnimatorState> States { get; set; } = new();
    public List<AnimatorTransition> AnyStateTransitions { get; set; } = new();

    /// <summary>Clips that states refer to by name; a state may also own a clip that is not listed here.</summary>
    public List<AnimationClip> Clips { get; set; } = new();

    // ---- building in code ----

    public AnimatorController AddParameter(string name, AnimatorParameterType type, bool defaultValue = false)
    {
        // A duplicate or empty name is accepted here and reported by Validate.
        Parameters.Add(new AnimatorParameter(name, type, defaultValue));
        _valid = false;
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var s = new AnimatorState(name, clip);
        States.Add(s);
        _valid = false;
        return s;
    }

    /// <summary>
    /// The target is kept as a name until Validate, so it may be a state that is added later.
    /// </summary>
    public AnimatorTransition AddAnyStateTransition(string to)
    {
        var t = new AnimatorTransition(to);
        AnyStateTransitions.Add(t);
        _valid = false;
        return t;
    }

    // ---- look-ups ----

    public AnimatorState? FindState(string name)
    {
        EnsureValid();
        return _stateIndex.TryGetValue(name, out var i) ? States[i] : null;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        EnsureValid();
        return _parameterIndex.TryGetValue(name, out var i) ? Parameters[i] : null;
    }

    /// <summary>A clip by name, among <see cref="Clips"/> and the states' own clips.</summary>
    public AnimationClip? FindClip(string name)
    {
        // Reads the lists directly, so it needs no validation. A listed clip wins over a state's
        // own clip of the same name.
        foreach (var c in Clips) if (c.Name == name) return c;
        foreach (var s in States) if (s.Clip != null && s.Clip.Name == name) return s.Clip;
        return null;
    }

    /// <summary>
    /// Does not validate: until Validate has run the dictionary is empty and every name gives -1.
    /// Animator rebinds before it looks up a state or parameter to use.
    /// </summary>
    internal int StateIndex(string name) => _stateIndex.TryGetValue(name, out var i) ? i : -1;
    internal int ParameterIndex(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;
    internal int DefaultStateIndex { get; private set; }

    // ---- checking ----

    internal void EnsureValid()
    {
        if (!_valid) Validate();
    }

    /// <summary>
    /// Checks the controller and prepares it for animators. Throws <see cref="InvalidDataException"/> naming the
    /// source, the controller and the state, transition or clip at fault.
    /// </summary>
    public void Validate()
    {
        // Without clearing, a second run would report every name as declared twice.
        _stateIndex.Clear();
        _parameterIndex.Clear();
        string where = $"{(Source.Length > 0 ? Source : "controller")}: controller '{Name}'";

        for (int i = 0; i < Parameters.Count; i++)
        {
            var p = Parameters[i];
            if (string.IsNullOrEmpty(p.Name)) throw Fail($"{where}: parameter {i} has no name.");
            if (!_parameterIndex.TryAdd(p.Name, i)) throw Fail($"{where}: parameter '{p.Name}' is declared twice.");
        }

        if (States.Count == 0) throw Fail($"{where}: it has no states.");
        // All states are indexed before any transition is checked, so a transition may lead to a
        // state further down the list.
        for (int i = 0; i < States.Count; i++)
        {
            var s = States[i];
            if (string.IsNullOrEmpty(s.Name)) throw Fail($"{where}: state {i} has no name.");
            if (!_stateIndex.TryAdd(s.Name, i)) throw Fail($"{where}: state '{s.Name}' is declared twice.");
        }

        if (string.IsNullOrEmpty(DefaultState)) DefaultStateIndex = 0;
        else if (_stateIndex.TryGetValue(DefaultState, out var d)) DefaultStateIndex = d;
        else throw Fail($"{where}: the default state '{DefaultState}' is not one of its states.");

        foreach (var s in States)
        {
            if (s.Clip != null) CheckClip(s.Clip, $"{where}: state '{s.Name}'");
            for (int i = 0; i < s.Transitions.Count; i++)
                CheckTransition(s.Transitions[i], $"{where}: state '{s.Name}': transition {i}");
        }
        for (int i = 0; i < AnyStateTransitions.Count; i++)
            CheckTransition(AnyStateTransitions[i], $"{where}: any-state transition {i}");
        // Covers listed clips that no state uses. A clip that is both listed and used by a state
        // is checked and prepared again.
        foreach (var c in Clips) CheckClip(c, where);
        // Set last, so a controller that fails its first check stays invalid and EnsureValid
        // checks it again.
        _valid = true;
    }

    private void CheckTransition(AnimatorTransition t, string where)
    {
        if (string.IsNullOrEmpty(t.To) || !_stateIndex.TryGetValue(t.To, out var to))
            throw Fail($"{where}: leads to unknown state '{t.To}'.");
        t.ToIndex = to;
        where += $" (to '{t.To}')";
        if (t.Conditions.Count == 0 && !t.HasExitTime)
            throw Fail($"{where}: has neither conditions nor an exit time, so it would fire every frame.");
        // Written as a negated comparison so that NaN, which fails every comparison, is refused
        // too.
        if (t.HasExitTime && !(t.ExitTime >= 0f)) throw Fail($"{where}: exit time {t.ExitTime} is negative.");
        if (t.Duration < 0f) throw Fail($"{where}: duration {t.Duration} is negative.");
        foreach (var c in t.Conditions)
        {
            if (!_parameterIndex.TryGetValue(c.Parameter ?? "", out var pi))
                throw Fail($"{where}: condition on unknown parameter '{c.Parameter}'.");
            c.ParameterIndex = pi;
            c.IsTrigger = Parameters[pi].Type == AnimatorParameterType.Trigger;
            // Animator compares the stored value with Value, so a trigger required to be false
            // would let the transition pass while the trigger is unset.
            if (c.IsTrigger && !c.Value) throw Fail($"{where}: trigger '{c.Parameter}' can only be required set.");
        }
    }

    private static void CheckClip(AnimationClip clip, string where)
    {
        where += $": clip '{clip.Name}'";
        if (clip.Frames.Count == 0 && !(clip.Duration > 0f))
            throw Fail($"{where}: has no frames (a clip of events and poses alone needs a positive duration).");
        if (clip.Frames.Count > 0 && clip.Duration != 0f)
            throw Fail($"{where}: has frames and a duration; a clip with frames lasts as long as they do.");
        for (int i = 0; i < clip.Frames.Count; i++)
        {
            var f = clip.Frames[i];
            if (string.IsNullOrEmpty(f.Sprite)) throw Fail($"{where}: frame {i} names no sprite.");
            if (!(f.Duration > 0f)) throw Fail($"{where}: frame {i} ('{f.Sprite}') has duration {f.Duration}; it must be positive.");
        }
        // Read after the frame checks, so it rests on positive durations. The 1e-5 margin below
        // allows for float rounding: with a length of 0.3, an event at 0.300005 passes and one at
        // 0.30002 fails.
        float length = clip.Length;
        foreach (var e in clip.Events)
        {
            if (string.IsNullOrEmpty(e.Operation)) throw Fail($"{where}: an event at {e.Time}s names no operation.");
            if (!(e.Time >= 0f) || e.Time > length + 1e-5f)
                throw Fail($"{where}: event '{e.Operation}' at {e.Time}s lies outside the clip (0..{length}s).");
            // Null means the event has no argument. Other types, such as double or bool, are
            // refused.
            if (e.Argument is not (null or string or int or float))
                throw Fail($"{where}: event '{e.Operation}' has an argument of type {e.Argument.GetType().Name}; use a string, int or float.");
        }
        for (int i = 0; i < clip.Motion.Count; i++)
        {
            var m = clip.Motion[i];
            if (!(m.Time >= 0f) || m.Time > length + 1e-5f)
                throw Fail($"{where}: motion key {i} at {m.Time}s lies outside the clip (0..{length}s).");
            // Equal times are allowed: keys at 0, 0.5, 0.5 pass, while 0, 0.5, 0.4 fail.
            if (i > 0 && m.Time < clip.Motion[i - 1].Time)
                throw Fail($"{where}: motion key {i} at {m.Time}s comes before key {i - 1} at {clip.Motion[i - 1].Time}s; keys go in time order.");
            // Animator combines these values with the object's rest pose, so a NaN or infinity
            // would end up in its transform.
            if (!float.IsFinite(m.Offset.X) || !float.IsFinite(m.Offset.Y) || !float.IsFinite(m.Scale.X) || !float.IsFinite(m.Scale.Y) || !float.IsFinite(m.Rotation))
                throw Fail($"{where}: motion key {i} has a value that is not a finite number.");
        }
        foreach (var k in clip.ChildKeys)
        {
            if (string.IsNullOrEmpty(k.Child)) throw Fail($"{where}: a child key at frame {k.Frame} names no child.");
            // Frame is an index: with 4 frames, 0 to 3 are valid. A clip without frames can have
            // no child keys, since even 0 is out of range.
            if (k.Frame < 0 || k.Frame >= clip.Frames.Count)
                throw Fail($"{where}: child key '{k.Child}' is at frame {k.Frame}, but the clip has {clip.Frames.Count} frames.");
        }
        // Runs only once all checks have passed, so it works on checked keys and durations.
        clip.Prepare();
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there and accept the out variables used afterwards.
    /// </summary>
    private static InvalidDataException Fail(string message) => new(message);

    // ---- JSON ----

    /// <summary>Reads and checks a controller. <paramref name="source"/> names the file in error messages.</summary>
    public static AnimatorController FromJson(string json, string source = "controller JSON")
    {
        var c = ControllerJson.Read(json, source);
        // Validating here makes a bad file fail on loading, not when an animator first binds to
        // it.
        c.Validate();
        return c;
    }

    /// <summary>Reads a controller file.</summary>
    public static AnimatorController Load(string path)
    {
        string text;
        // File and access errors become InvalidDataException, the type Validate throws, with the
        // cause kept as inner exception. Others, such as an ArgumentException for an empty path,
        // pass through unchanged.
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the controller file ({ex.Message}).", ex);
        }
        return FromJson(text, path);
    }

    public override string ToString() => $"{Name} (AnimatorController)";
}
