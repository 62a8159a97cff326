using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>A framing aid for painted backs: in play it only notes where it started and which camera it belongs to.</summary>
public sealed class ParallaxBack : Component
{
    public Transform? camera_framing_center;
    public float parallax;
    public float allowed_displacement = 1f;
    public Transform? main_camera;
    public bool fix_x;
    public bool fix_y;
    public Vector3 initial_pos;

    protected override void OnFirstFrame()
    {
        initial_pos = Transform.Position;
        main_camera = Camera.Main?.Transform;
    }
}
