using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Tavorine.Shell.Flow;

namespace Tavorine.Presentation;

/// <summary>
/// A room's look: the cloud shadows drifting over it, its sky colour and how bright its main light is, and its own
/// effect object (the first child), shown while this look is the one in force.
/// </summary>
public sealed class SetUpEffects : Component
{
    public const string CloudsTexture = "CloudsTexture";
    public const string CloudsScrollDir = "CloudsScrollDir";
    public const string TextureTile = "TextureTile";
    public const string CloudsDistortion = "CloudsDistortion";
    public const string DistortionSpeed = "DistortionSpeed";
    public const string CloudTint = "CloudTint";
    public const string MainLightTag = "MainLight";

    private sealed class PerHost { public SetUpEffects? current; }

    private static readonly HostLocal<PerHost> _host = new();

    /// <summary>The look applied last.</summary>
    public static SetUpEffects? current { get => _host.Value.current; set => _host.Value.current = value; }

    public string luaCondition = "";
    public float global_light = 1f;
    public Color background_tint = Color.White;
    public string? shadow_texture;
    public float texture_tile = 0.05f;
    public float distortion = 0.02f;
    public float distortion_speed = 1f;
    public Color shadow_tint = Color.White;
    public Vector2 shadow_scroll_direction;

    protected override void OnEnable() => SetUp();

    public void SetUp()
    {
        if (!Conditions.Holds(luaCondition, this)) return;
        ShaderGlobals.SetGlobalTexture(CloudsTexture, shadow_texture);
        ShaderGlobals.SetGlobalVector(CloudsScrollDir, new Vector4(shadow_scroll_direction.X, shadow_scroll_direction.Y, 0f, 0f));
        ShaderGlobals.SetGlobalFloat(TextureTile, texture_tile);
        ShaderGlobals.SetGlobalFloat(CloudsDistortion, distortion);
        ShaderGlobals.SetGlobalFloat(DistortionSpeed, distortion_speed);
        ShaderGlobals.SetGlobalColor(CloudTint, shadow_tint);
        if (Camera.Main is { } cam) cam.BackgroundColor = background_tint;
        SetMainLight(global_light);

        var before = current;
        if (before.IsAlive() && before.Transform.ChildCount > 0) before.Transform.GetChild(0).SceneObject.SetActive(false);
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(true);
        current = this;
    }

    /// <summary>The plain look of a room without scenery: no cloud shadows, a white sky, full light.</summary>
    public static void ResetDefault()
    {
        ShaderGlobals.SetGlobalTexture(CloudsTexture, null);
        ShaderGlobals.SetGlobalVector(CloudsScrollDir, Vector4.Zero);
        if (Camera.Main is { } cam) cam.BackgroundColor = Color.White;
        SetMainLight(1f);
    }

    /// <summary>The scene's main light (the light on the object tagged "MainLight"), if there is one.</summary>
    public static Light2D? MainLight() => SceneQuery.FindByTag(MainLightTag)?.GetComponent<Light2D>();

    public static void SetMainLight(float intensity)
    {
        if (MainLight() is { } light) light.Intensity = intensity;
    }
}
