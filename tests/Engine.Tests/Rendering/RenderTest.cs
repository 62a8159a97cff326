using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>A host with clean render registries, a 1 x 1 unit "box" sprite and helpers to place things.</summary>
public abstract class RenderTest : HostTest
{
    protected readonly Sprite Box;

    protected RenderTest()
    {
        SortingLayers.Reset();
        SpriteRegistry.Clear();
        MaterialRegistry.Clear();
        Box = SpriteRegistry.Register(new Sprite("box", 100, 100));
    }

    protected RenderWorld World => Host.GetSystem<RenderWorld>();

    protected SpriteRenderer SpriteAt(string name, float x, float y, float z = 0f, Sprite? sprite = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, y, z);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite ?? Box;
        return r;
    }

    /// <summary>An orthographic camera at (x, y, -10) tagged as the main camera; 5 units up and down, 16:9 on the default screen.</summary>
    protected Camera MainCameraAt(float x = 0f, float y = 0f, float z = -10f, string name = "Main Camera")
    {
        var o = new SceneObject(name) { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(x, y, z);
        return o.AddComponent<Camera>();
    }

    public override void Dispose()
    {
        SortingLayers.Reset();
        SpriteRegistry.Clear();
        MaterialRegistry.Clear();
        base.Dispose();
    }
}
