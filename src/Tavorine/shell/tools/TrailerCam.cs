/*
 * Polls the keyboard each frame in trailer builds and drives a virtual camera and a backdrop
 * object from it. The first frame looks up the camera, which later frames zoom and point at the
 * hero while the mode is on. The zoom size also sets the backdrop's depth, so the zoom step runs
 * before the backdrop step.
 */
using Engine.CameraRig;
using Engine.Core;
using Engine.Input;
using Tavorine.Grid;

namespace Tavorine.Shell.Tools;

/// <summary>
/// The trailer's capture camera: Tab switches it on over the hero, 1 and 2 zoom in and out, 3 drops a still
/// backdrop behind her (4 hides it while held).
/// </summary>
public sealed class TrailerCam : Component
{
    public const float NearDistance = 5f, FarDistance = 50f;

    public float zoom_mlt = 1f;
    public SceneObject? cam;
    public SceneObject? still;
    public VirtualCamera? ft;
    public bool cam_mode_on;
    public bool still_on;

    protected override void OnFirstFrame()
    {
        // Searches switched-off objects too, since the camera object may stay inactive until Tab
        // is pressed.
        if (cam.IsAlive()) ft = cam.GetComponentInChildren<VirtualCamera>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (!DevTools.IsTrailer()) return;
        var keys = DevTools.Keys;
        if (keys.WasPressedThisFrame(Key.Tab))
        {
            cam_mode_on = !cam_mode_on;
            if (cam.IsAlive()) cam.SetActive(cam_mode_on);
        }
        var line = SlotLine.instance;
        var hero = line.IsAlive() && line.mainObj.IsAlive() ? line.mainObj : null;
        float d = ft.IsAlive() ? ft.OrthographicSize : NearDistance;
        if (cam_mode_on && ft.IsAlive())
        {
            if (hero != null) ft.Follow = hero.Transform;
            // The clamp keeps a long frame from overshooting the limit. Each frame covers this
            // share of the remaining distance: from 5 towards 50 with a step of 0.1, the size
            // becomes 9.5.
            float step = Math.Clamp(EngineHost.Current.DeltaTime * zoom_mlt, 0f, 1f);
            if (keys.IsHeld(Key.Digit1)) d += (NearDistance - d) * step;
            else if (keys.IsHeld(Key.Digit2)) d += (FarDistance - d) * step;
            ft.OrthographicSize = d;
        }
        if (!still.IsAlive()) return;
        if (keys.WasPressedThisFrame(Key.Digit3))
        {
            if (still.ActiveSelf)
            {
                still.SetActive(false);
                still_on = false;
            }
            else
            {
                if (hero != null) still.Transform.Position = hero.Transform.Position;
                still.SetActive(true);
                still_on = true;
            }
        }
        var p = still.Transform.Position;
        still.Transform.Position = new System.Numerics.Vector3(p.X, p.Y, -d);
        // still_on remembers that the backdrop is wanted while 4 hides it, so it returns on
        // release.
        if (still_on) still.SetActive(!keys.IsHeld(Key.Digit4));
    }
}
