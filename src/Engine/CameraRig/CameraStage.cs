namespace Engine.CameraRig;

/// <summary>The steps a virtual camera runs each update, in this order; extensions are called after each one.</summary>
public enum CameraStage
{
    /// <summary>The orthographic size: the camera's own, or what its group framing asks for.</summary>
    Size,
    /// <summary>Following: the target, screen offset, dead zone and damping.</summary>
    Position,
    /// <summary>Keeping the view inside the confinement rectangle (a no-op without one).</summary>
    Confine,
    /// <summary>Noise: the shake offset, kept apart from the raw position.</summary>
    Noise,
}
