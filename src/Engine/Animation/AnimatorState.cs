namespace Engine.Animation;

/// <summary>A state of the controller: a clip (or none), a playback speed and the transitions leaving it.</summary>
public class AnimatorState
{
    public AnimatorState() { }

    public AnimatorState(string name, AnimationClip? clip = null)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransition> Transitions { get; set; } = new();

    public AnimatorTransition AddTransition(string to)
    {
        var t = new AnimatorTransition(to);
        Transitions.Add(t);
        return t;
    }

    /// <summary>How long one pass of the state takes; a state without a clip counts as one second.</summary>
    internal float CycleLength => Clip is { PreparedLength: > 0f } c ? c.PreparedLength : 1f;
}
