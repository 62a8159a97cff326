namespace Engine.Animation;

/// <summary>
/// A move to state <see cref="To"/> when every condition holds and, with an exit time, when the playhead passes
/// <see cref="ExitTime"/> (normalized). An exit time below 1 is checked once per loop of the clip; 1 or more,
/// once. The switch is instant: sprite clips do not blend, so <see cref="Duration"/> is kept for the data but
/// not applied.
/// </summary>
public class AnimatorTransition
{
    public AnimatorTransition() { }

    public AnimatorTransition(string to) { To = to; }

    public string To { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; set; } = new();
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    public float Duration { get; set; }

    /// <summary>Only for any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    internal int ToIndex = -1;

    /// <summary>Adds a condition: trigger <paramref name="parameter"/> set, or bool equal to <paramref name="value"/>.</summary>
    public AnimatorTransition When(string parameter, bool value = true)
    {
        Conditions.Add(new AnimatorCondition(parameter, value));
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime)
    {
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }
}
