using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.CameraRig;

/// <summary>A host with a main camera driven by a brain (square view, cuts unless a test asks for a blend) and helpers to place things.</summary>
public abstract class CameraRigTest : HostTest
{
    protected const float Dt = 0.125f; // exact in binary, so frame sums land on whole durations
    protected readonly Camera Cam;
    protected readonly CameraBrain Brain;

    protected CameraRigTest()
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        Cam = o.AddComponent<Camera>();
        Cam.AspectOverride = 1f;
        Brain = o.AddComponent<CameraBrain>();
        Brain.BlendDuration = 0f;
        Brain.BlendEase = Ease.Linear;
        Frame(Dt); // the brain's first frame, so later frames run its after-frame update
    }

    protected static Transform Point(string name, float x, float y)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, 0);
        return o.Transform;
    }

    /// <summary>A virtual camera at (x, y, -10) following <paramref name="follow"/> (or nothing).</summary>
    protected static VirtualCamera Vcam(string name, int priority = 10, Transform? follow = null, float x = 0f, float y = 0f, float size = 5f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, -10);
        var v = o.AddComponent<VirtualCamera>();
        v.Priority = priority;
        v.Follow = follow;
        v.OrthographicSize = size;
        return v;
    }

    protected Vector2 Shown => new(Cam.Transform.Position.X, Cam.Transform.Position.Y);

    protected void AssertShown(float x, float y, int precision = 4)
    {
        Assert.Equal(x, Cam.Transform.Position.X, precision);
        Assert.Equal(y, Cam.Transform.Position.Y, precision);
    }
}
