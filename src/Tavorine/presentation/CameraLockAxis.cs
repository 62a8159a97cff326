using Engine.CameraRig;

namespace Tavorine.Presentation;

/// <summary>Pins a virtual camera's x and/or y to where its parent stood when the camera was made.</summary>
public sealed class CameraLockAxis : CameraRigExtension
{
    public bool lock_x;
    public bool lock_y;
    public float initial_x;
    public float initial_y;

    protected override void OnCreate()
    {
        var parent = Transform.Parent ?? Transform;
        initial_x = parent.Position.X;
        initial_y = parent.Position.Y;
    }

    protected override void OnCameraStage(VirtualCamera camera, CameraStage stage, ref CameraRigState state, float deltaTime)
    {
        if (stage != CameraStage.Position) return;
        var p = state.RawPosition;
        if (lock_x) p.X = initial_x;
        if (lock_y) p.Y = initial_y;
        state.RawPosition = p;
    }
}
