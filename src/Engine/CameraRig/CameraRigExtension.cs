using Engine.Core;

namespace Engine.CameraRig;

/// <summary>
/// Game code that adjusts a virtual camera's state between its stages (an axis lock, a custom clamp). Put it on
/// the virtual camera's object; while it is enabled and active, the camera calls <see cref="OnCameraStage"/>
/// after each <see cref="CameraStage"/> of its update. Changes to the raw position are kept, so damping
/// carries on from the adjusted position.
/// </summary>
public abstract class CameraRigExtension : Component
{
    /// <summary>The virtual camera on the same object, if any.</summary>
    public VirtualCamera? VirtualCamera => GetComponent<VirtualCamera>();

    protected abstract void OnCameraStage(VirtualCamera camera, CameraStage stage, ref CameraRigState state, float deltaTime);

    internal void RunStage(VirtualCamera camera, CameraStage stage, ref CameraRigState state, float deltaTime) =>
        OnCameraStage(camera, stage, ref state, deltaTime);
}
