/*
 * Each frame works out every layer's X afresh from its recorded start, the parent's X and the
 * camera's X, so no error builds up between frames. Init gathers the camera and layers; the
 * preview pair records the start positions and later restores them.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Tavorine.Presentation;

/// <summary>Slides the background layers under it with the camera: a factor of 1 stays put, 0 moves along with the camera.</summary>
public sealed class ParallaxMaster : Component
{
    public bool preview;
    public float main_parallax_mlt = 1f;
    public Transform? main_camera;
    public ParallaxItem[] items = Array.Empty<ParallaxItem>();

    protected override void OnCreate() => Init();

    public void Init()
    {
        main_camera = Camera.Main?.Transform;
        items = SceneObject.GetComponentsInChildren<ParallaxItem>(true);
    }

    protected override void OnFrame() => UpdateParallax();

    public void UpdateParallax()
    {
        if (!main_camera.IsAlive()) main_camera = Camera.Main?.Transform;
        if (main_camera == null) return;
        float c = main_camera.Position.X;
        foreach (var item in items)
        {
            if (!item.IsAlive() || item.layer_preset == null) continue;
            var t = item.Transform;
            float p = t.Parent?.Position.X ?? 0f;
            float m = item.layer_preset.parallax_mlt_x * main_parallax_mlt;
            // With start 4, parent 0, camera 10 and m 0.5 this gives 4 - 0 + 10 - 5 = 9. Y is
            // written as 0 whatever the start was.
            t.Position = new Vector3(item.start_pos.X - p + c - m * (c - p), 0f, item.start_pos.Z);
        }
    }

    public void EnableParallaxPreview()
    {
        Init();
        // Starts are read from where the layers stand now, and DisableParallaxPreview puts them
        // back there.
        foreach (var item in items) item.UpdateStartPos();
        preview = true;
    }

    public void DisableParallaxPreview()
    {
        preview = false;
        foreach (var item in items)
            if (item.IsAlive()) item.Transform.Position = item.start_pos;
    }

    public bool PreviewEnabled() => preview;
}
