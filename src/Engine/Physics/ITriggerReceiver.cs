namespace Engine.Physics;

/// <summary>
/// Implemented by components that want trigger contacts of colliders on their own object. Called at physics
/// steps, only while the component is enabled and its object active.
/// </summary>
public interface ITriggerReceiver
{
    /// <summary>A collider of this object started overlapping <paramref name="other"/>.</summary>
    void OnTriggerEnter(TriggerContact other);

    /// <summary>The overlap ended: moved apart, or one side was disabled, deactivated or destroyed.</summary>
    void OnTriggerExit(TriggerContact other);
}
