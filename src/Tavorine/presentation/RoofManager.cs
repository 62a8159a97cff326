/*
 * Holds shared light, sky and overlay state that other code sets through the Set and Reset
 * methods. Light targets are only stored, then approached after each frame; sky and overlay
 * changes act on the camera and sprite directly. Roofs are tracked apart from that:
 * CheckIfInsideRoof compares the roofs over a point with activeRoofs and calls ENTER or EXIT on
 * those that differ.
 */
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;
using Engine.Tweening;

namespace Tavorine.Presentation;

/// <summary>
/// The one roof and global-light controller: which roofs the hero is under, the global light eased toward a
/// target, the sky colour and a full-screen overlay. Its light and overlays are children of the main camera.
/// </summary>
public sealed class RoofManager : SceneSingleton<RoofManager>
{
    public const int RoofLayer = 9;
    public const float OverlayFade = 1f;

    public SpriteRenderer? dark_overlay;
    public Light2D? globalLight;
    public SpriteRenderer? globalOverlay;
    public List<ToggleRoof> activeRoofs = new();
    public Color target_background_color = Color.White;
    public float target_intensity = 1f;
    public float last_area_intensity = 1f;
    public float color_change_speed = 3f;

    private readonly List<Collider> _found = new();
    private readonly List<ToggleRoof> _current = new();

    protected override void OnInstanceCreate()
    {
        // The camera's child order matters: child 0 supplies the dark overlay and the light, child
        // 3 the global overlay. What is missing stays null, and the methods using it skip their
        // work.
        var cam = Camera.Main?.Transform;
        if (cam == null) return;
        if (cam.ChildCount > 0)
        {
            dark_overlay = cam.GetChild(0).SceneObject.GetComponent<SpriteRenderer>();
            globalLight = cam.GetChild(0).SceneObject.GetComponent<Light2D>();
        }
        if (cam.ChildCount > 3) globalOverlay = cam.GetChild(3).SceneObject.GetComponent<SpriteRenderer>();
    }

    protected override void OnAfterFrame()
    {
        if (globalLight == null) return;
        // Closes a share of the remaining gap: at 0.1 s and speed 3, intensity 0 with target 1
        // becomes 0.3. The clamp keeps a long frame from overshooting the target.
        globalLight.Intensity += (target_intensity - globalLight.Intensity) * MathX.Clamp01(EngineHost.Current.DeltaTime * color_change_speed);
    }

    public void SetTargetIntensity(float newValue, bool area_intensity)
    {
        // An area's value is remembered and applied at once; any other value only moves the
        // target, so the light eases there and ResetTargetIntensity can ease it back.
        if (area_intensity)
        {
            last_area_intensity = newValue;
            if (globalLight != null) globalLight.Intensity = newValue;
        }
        target_intensity = newValue;
    }

    public void ResetTargetIntensity() => target_intensity = last_area_intensity;

    public void SetTargetBackground(Color newColor, bool area_background)
    {
        target_background_color = newColor;
        if (area_background && Camera.Main is { } cam) cam.BackgroundColor = newColor;
    }

    public void SetOverlay(Sprite tex, float tilling, bool discrete)
    {
        if (globalOverlay == null) return;
        globalOverlay.Sprite = tex;
        // A fade still running would go on changing the alpha set below, so it is stopped first.
        Tweens.Kill(globalOverlay);
        if (discrete) globalOverlay.Color = globalOverlay.Color.WithAlpha(1f);
        else RenderTweens.Fade(globalOverlay, 1f, OverlayFade);
    }

    public void HideOverlay(bool discrete)
    {
        if (globalOverlay == null) return;
        Tweens.Kill(globalOverlay);
        if (discrete) globalOverlay.Color = globalOverlay.Color.WithAlpha(0f);
        else RenderTweens.Fade(globalOverlay, 0f, OverlayFade);
    }

    public void AddRoof(ToggleRoof roof)
    {
        if (!activeRoofs.Contains(roof)) activeRoofs.Add(roof);
    }

    public void RemoveRoof(ToggleRoof roof) => activeRoofs.Remove(roof);

    /// <summary>Enters every roof over <paramref name="position"/> not entered yet, and leaves every entered roof that is not over it.</summary>
    public void CheckIfInsideRoof(Vector3 position)
    {
        _found.Clear();
        _current.Clear();
        PhysicsQuery.OverlapBoxAll(new Vector2(position.X, position.Y), Vector2.One, 0f, 1 << RoofLayer, _found);
        // A roof with several colliders in the one-unit box is listed once.
        foreach (var c in _found)
            if (c.SceneObject.GetComponent<ToggleRoof>() is { } roof && !_current.Contains(roof)) _current.Add(roof);
        foreach (var roof in _current)
            if (!roof.enter) roof.ENTER();
        for (int i = activeRoofs.Count - 1; i >= 0; i--)
        {
            // EXIT may take entries out of activeRoofs while this loop runs; going backwards and
            // rechecking the index keeps the access in range.
            if (i >= activeRoofs.Count) continue;
            var roof = activeRoofs[i];
            if (!roof.IsAlive()) activeRoofs.RemoveAt(i);
            else if (roof.enter && !_current.Contains(roof)) roof.EXIT();
        }
    }

    protected override void OnInstanceDestroyed()
    {
        // The overlay belongs to the camera and can outlive this manager, so its fade is ended
        // here.
        if (globalOverlay.IsAlive()) Tweens.Kill(globalOverlay);
    }
}
