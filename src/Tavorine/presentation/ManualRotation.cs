/*
 * Gathers the sprites under its first child and the transform of its second child on enable, and
 * tilts them to the camera's tilt less offset. OnFrame compares the camera's tilt with the last
 * one seen and applies it again only when it has changed.
 */
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Keeps groups of sprites leaning with the camera's tilt, a little less than the camera itself.</summary>
public sealed class ManualRotation : Component
{
    /// <summary>
    /// Subtracted from the camera's tilt: a camera at 30 leaves the sprites at 20.
    /// </summary>
    public const float offset = 10f;

    public Transform? mainCamera;
    public float last_camera_rotation;
    public SpriteRenderer[] simple_sprites = Array.Empty<SpriteRenderer>();
    public Transform? complex_sprites_parent;

    protected override void OnCreate() => mainCamera = Camera.Main?.Transform;

    protected override void OnEnable()
    {
        // Looks again if OnCreate found no main camera; while there is still none, nothing is
        // gathered and OnFrame does nothing.
        mainCamera ??= Camera.Main?.Transform;
        if (mainCamera == null) return;
        last_camera_rotation = mainCamera.LocalTiltX;
        // Child order matters: the first child's sprites are tilted one by one, while the second
        // child's direct children are tilted as wholes.
        simple_sprites = Transform.ChildCount > 0
            ? Transform.GetChild(0).SceneObject.GetComponentsInChildren<SpriteRenderer>(true)
            : Array.Empty<SpriteRenderer>();
        complex_sprites_parent = Transform.ChildCount > 1 ? Transform.GetChild(1) : null;
        Apply(last_camera_rotation - offset);
    }

    protected override void OnFrame()
    {
        if (mainCamera == null) return;
        float now = mainCamera.LocalTiltX;
        if (now != last_camera_rotation) Apply(now - offset);
        last_camera_rotation = now;
    }

    private void Apply(float tilt)
    {
        foreach (var r in simple_sprites)
            if (r.IsAlive()) r.Transform.LocalTiltX = tilt;
        if (complex_sprites_parent == null) return;
        for (int i = 0; i < complex_sprites_parent.ChildCount; i++) complex_sprites_parent.GetChild(i).LocalTiltX = tilt;
    }
}
