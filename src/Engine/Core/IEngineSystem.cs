namespace Engine.Core;

/// <summary>
/// A service the host drives at fixed points of the frame (input, physics contacts, tweens, scene loading).
/// Every hook is optional.
/// </summary>
public interface IEngineSystem
{
    void Attach(EngineHost host) { }
    /// <summary>Phase 1: sample devices once for the whole frame.</summary>
    void OnInput() { }
    /// <summary>Phase 2, per fixed step, after the fixed-step callbacks: contacts.</summary>
    void OnPhysicsStep() { }
    /// <summary>Phase 4: advance on scaled and unscaled time.</summary>
    void OnTweens(float deltaTime, float unscaledDeltaTime) { }
    /// <summary>Phase 5, before routines resume: pending loads advance, so a waiting routine sees them done.</summary>
    void OnBeforeRoutines() { }
    /// <summary>After deferred destroys.</summary>
    void OnFrameEnd() { }
    /// <summary>The host is being torn down.</summary>
    void OnShutdown() { }
}
