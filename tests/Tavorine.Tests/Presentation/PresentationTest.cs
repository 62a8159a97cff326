using System.Numerics;
using Engine.Audio;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Presentation;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

/// <summary>A grid test with what the presentation needs beside the room: a main camera and the screen cover.</summary>
public abstract class PresentationTest : GridTest
{
    protected static SoundSystem Sound => SoundSystem.Current;

    protected static AudioController Audio => AudioController.instance!;

    /// <summary>A main camera at z -10 with the rig's brain, which the camera follow steers.</summary>
    protected static Camera MainCamera(float size = 5f)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddComponent<Camera>();
        cam.OrthographicSize = size;
        cam.AspectOverride = 16f / 9f;
        o.AddComponent<CameraBrain>();
        return cam;
    }

    protected static Transition Cover() => new SceneObject("UI").AddComponent<Transition>();

    protected int Count(string path, SoundPlayKind kind) => Sound.Recording.CountOf(path, kind);

    protected IEnumerable<string> Warnings() => LogSink.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>The gain the camera shake writes on the live camera's noise.</summary>
    protected static float Gain(CameraFollow rig) => rig.currentNoise!.AmplitudeGain;

    protected static CameraBrain Brain(Camera cam) => cam.GetComponent<CameraBrain>()!;
}
