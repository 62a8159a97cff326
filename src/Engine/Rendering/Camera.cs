using Engine.Scenes;
using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its object's position: smaller z is nearer the viewer.
/// It sees <see cref="OrthographicSize"/> units above and below its centre, and that times the aspect to
/// either side. Screen points are pixels from the bottom-left corner of the window, y up; viewport points run
/// 0..1 over the view. The z of a screen or viewport point is the distance in front of the camera.
/// The camera's own rotation is not applied.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>The first enabled camera tagged "MainCamera" (in creation order), found again when it goes away.</summary>
    public static Camera? Main => RenderWorld.Current?.MainCamera;

    /// <summary>Half the view's height in world units.</summary>
    [Serialized]
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height; follows the screen unless set.</summary>
    public float? AspectOverride { get; set; }

    public float Aspect => AspectOverride ?? Screen.Aspect;

    /// <summary>What the backend clears the screen with before drawing.</summary>
    [Serialized]
    public Color BackgroundColor { get; set; } = Color.Black;

    /// <summary>Object layers (bits 0..31) this camera draws.</summary>
    [Serialized]
    public int CullingMask { get; set; } = -1;

    /// <summary>Distances in front of the camera between which things are drawn.</summary>
    [Serialized]
    public float NearClip { get; set; } = 0.3f;
    [Serialized]
    public float FarClip { get; set; } = 1000f;

    /// <summary>A projection the game set in place of the camera's own; stored for effects, the 2D renderer does not use it.</summary>
    public System.Numerics.Matrix4x4? ProjectionMatrix { get; set; }

    /// <summary>Cameras draw from low to high depth.</summary>
    [Serialized]
    public float Depth { get; set; }

    [Serialized]

    public bool AntiAliasing { get; set; }

    private readonly List<ScreenPass> _passes = new();

    /// <summary>Full-screen passes drawn over this camera's picture, each at its stage, in the order added.</summary>
    public IReadOnlyList<ScreenPass> ScreenPasses => _passes;

    /// <summary>Attaches a full-screen pass; attaching one that is already attached does nothing.</summary>
    public void AddScreenPass(ScreenPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (!_passes.Contains(pass)) _passes.Add(pass);
    }

    /// <summary>Detaches a pass; false when it was not attached.</summary>
    public bool RemoveScreenPass(ScreenPass pass) => _passes.Remove(pass);

    public int PixelWidth => Screen.Width;
    public int PixelHeight => Screen.Height;

    /// <summary>The visible part of the plane, in world units.</summary>
    public Rect ViewRect
    {
        get
        {
            var p = Transform.Position;
            float h = OrthographicSize, w = h * Aspect;
            return new Rect(p.X - w, p.Y - h, 2 * w, 2 * h);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var r = ViewRect;
        return new Vector3(Div(world.X - r.X, r.Width), Div(world.Y - r.Y, r.Height), world.Z - Transform.Position.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var r = ViewRect;
        return new Vector3(r.X + viewport.X * r.Width, r.Y + viewport.Y * r.Height, Transform.Position.Z + viewport.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    /// <summary>The world point under a screen pixel, <paramref name="screen"/>.Z units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(Div(screen.X, PixelWidth), Div(screen.Y, PixelHeight), screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(Div(screen.X, PixelWidth), Div(screen.Y, PixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>Whether this camera's layer mask, clip planes and view rectangle let it see the renderer.</summary>
    public bool CanSee(Renderer renderer)
    {
        if ((CullingMask & (1 << renderer.SceneObject.Layer)) == 0) return false;
        return CanSee(renderer.Bounds, renderer.Depth);
    }

    /// <summary>Whether world bounds at depth <paramref name="z"/> fall inside the clip planes and overlap the view.</summary>
    public bool CanSee(Rect bounds, float z)
    {
        float distance = z - Transform.Position.Z;
        if (distance < NearClip || distance > FarClip) return false;
        return ViewRect.Overlaps(bounds);
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;

    protected override void OnEnable() => RenderWorld.Of(this).AddCamera(this);

    protected override void OnDisable() => RenderWorld.Of(this).RemoveCamera(this);
}
