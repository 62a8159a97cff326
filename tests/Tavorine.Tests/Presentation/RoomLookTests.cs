/*
 * Checks the components that set how a room looks: SetUpEffects looks, the dream effect, scripts
 * that change light and bloom, screen passes and the reflection camera. They write to shared
 * targets, namely the main light, the main camera's background, the post-process volume,
 * ShaderGlobals and the static SetUpEffects.current. The tests therefore create those targets
 * first, then activate or execute a component and read the targets back. Private helpers build the
 * tagged light and volume and the looks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Presentation;

public class RoomLookTests : PresentationTest
{
    /// <summary>
    /// No test passes this light to the code under test; its tag is what marks it as the main one.
    /// Its intensity is left alone, and the tests count on it starting at 1.
    /// </summary>
    private static Light2D MainLight()
    {
        var o = new SceneObject("Global Light") { Tag = SetUpEffects.MainLightTag };
        var light = o.AddComponent<Light2D>();
        light.Kind = LightKind.Global;
        return light;
    }

    /// <summary>
    /// Builds a look on an inactive object, so that its fields are filled in before it can take
    /// effect; the test puts it in force with SetActive(true). The effects child starts switched
    /// off, so finding it on means that the look did it.
    /// </summary>
    private static SetUpEffects Look(string name, float light, Color sky, string? clouds, float tile, Vector2 scroll, string condition = "")
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        var fx = new SceneObject(name + " effects");
        fx.Transform.SetParent(o.Transform, keepWorld: false);
        fx.SetActive(false);
        var look = o.AddComponent<SetUpEffects>();
        (look.global_light, look.background_tint, look.shadow_texture, look.texture_tile, look.shadow_scroll_direction, look.luaCondition) =
            (light, sky, clouds, tile, scroll, condition);
        look.shadow_tint = new Color(0.1f, 0.2f, 0.3f);
        return look;
    }

    /// <summary>
    /// Relies on Look attaching the effects object as the first child. ActiveSelf is the child's
    /// own switch, whatever the state of its parent.
    /// </summary>
    private static bool EffectsOn(SetUpEffects look) => look.Transform.GetChild(0).SceneObject.ActiveSelf;

    [Fact]
    public void Two_room_looks_in_turn_leave_the_second_in_force_and_the_reset_clears_only_clouds_sky_and_light()
    {
        var cam = MainCamera();
        var light = MainLight();
        TestGrid.Build("H");
        var lake = Look("lake look", 0.6f, new Color(0.5f, 0.7f, 0.9f), "clouds", 0.05f, new Vector2(1, 0));
        var valley = Look("valley look", 0.9f, new Color(0.9f, 0.8f, 0.6f), "clouds_soft", 0.1f, new Vector2(0, -1));
        lake.SceneObject.SetActive(true);
        Assert.True(EffectsOn(lake));
        valley.SceneObject.SetActive(true);
        Assert.False(EffectsOn(lake));
        Assert.True(EffectsOn(valley));
        Assert.Same(valley, SetUpEffects.current);
        Assert.Equal("clouds_soft", ShaderGlobals.GetGlobalTexture(SetUpEffects.CloudsTexture));
        // The two-part scroll direction (0, -1) is stored as a four-part vector with zeros behind
        // it.
        Assert.Equal(new Vector4(0, -1, 0, 0), ShaderGlobals.GetGlobalVector(SetUpEffects.CloudsScrollDir));
        Assert.Equal(0.1f, ShaderGlobals.GetGlobalFloat(SetUpEffects.TextureTile));
        // Look sets neither the distortion nor its speed, so 0.02 and 1 come from SetUpEffects
        // itself.
        Assert.Equal(0.02f, ShaderGlobals.GetGlobalFloat(SetUpEffects.CloudsDistortion));
        Assert.Equal(1f, ShaderGlobals.GetGlobalFloat(SetUpEffects.DistortionSpeed));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), ShaderGlobals.GetGlobalColor(SetUpEffects.CloudTint));
        Assert.Equal(new Color(0.9f, 0.8f, 0.6f), cam.BackgroundColor);
        Assert.Equal(0.9f, light.Intensity);

        // The reset does not bring the lake look back. It writes fixed values: no texture, zero
        // scroll, a white background and intensity 1, while the valley look stays current.
        SetUpEffects.ResetDefault();
        Assert.Null(ShaderGlobals.GetGlobalTexture(SetUpEffects.CloudsTexture));
        Assert.Equal(Vector4.Zero, ShaderGlobals.GetGlobalVector(SetUpEffects.CloudsScrollDir));
        Assert.Equal(Color.White, cam.BackgroundColor);
        Assert.Equal(1f, light.Intensity);
        Assert.Equal(0.1f, ShaderGlobals.GetGlobalFloat(SetUpEffects.TextureTile)); // kept
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f), ShaderGlobals.GetGlobalColor(SetUpEffects.CloudTint));
        Assert.Same(valley, SetUpEffects.current);
        Assert.True(EffectsOn(valley));
    }

    [Fact]
    public void A_look_whose_condition_does_not_hold_changes_nothing()
    {
        var cam = MainCamera();
        var light = MainLight();
        TestGrid.Build("H");
        var lake = Look("lake look", 0.6f, new Color(0.5f, 0.7f, 0.9f), "clouds", 0.05f, new Vector2(1, 0));
        lake.SceneObject.SetActive(true);
        // The night look differs from the lake in light, sky and clouds, so even a partly applied
        // look would show in the checks below.
        var night = Look("night look", 0.2f, Color.Black, "stars", 0.3f, new Vector2(0, 1), "Variable[\"night\"] == true");
        night.SceneObject.SetActive(true);
        Assert.Same(lake, SetUpEffects.current);
        Assert.True(EffectsOn(lake));
        Assert.False(EffectsOn(night));
        Assert.Equal("clouds", ShaderGlobals.GetGlobalTexture(SetUpEffects.CloudsTexture));
        Assert.Equal(0.6f, light.Intensity);
        Assert.Equal(new Color(0.5f, 0.7f, 0.9f), cam.BackgroundColor);

        Conditions.Evaluator = c => c.Contains("night");
        // The object is already active, so SetUp is called directly to have the condition judged
        // again under the new evaluator.
        night.SetUp();
        Assert.Same(night, SetUpEffects.current);
        Assert.Equal(0.2f, light.Intensity);
    }

    /// <summary>
    /// Starts the bloom at 0.5, which is neither the 2 that a script writes nor the 1 that its
    /// reset writes. A reading of 0.5 afterwards therefore means that the value was left untouched.
    /// </summary>
    private static PostProcessVolume Volume(bool bloom)
    {
        var o = new SceneObject("Volume") { Tag = PostProcessVolume.VolumeTag };
        var v = o.AddComponent<PostProcessVolume>();
        v.BloomEnabled = bloom;
        v.BloomIntensity = 0.5f;
        return v;
    }

    [Fact]
    public void The_dream_look_softens_the_bloom_and_leaves_growing_fading_ghosts_behind_movable_contents()
    {
        var volume = Volume(true);
        var g = TestGrid.Build("HB.");
        var dreamObj = new SceneObject("dream");
        dreamObj.SetActive(false);
        // Added to an inactive object, so that the effect starts only with SetActive(true), when
        // the volume and the grid it writes to both exist.
        var dream = dreamObj.AddComponent<DreamEffect>();
        dreamObj.SetActive(true);
        Assert.Equal(DreamEffect.DreamThreshold, volume.BloomThreshold);
        Assert.Same(dream, g.Line.dream_effect_on);

        var box = g.Content(1, 0);
        box.dream_ignore = true;
        // Prepares the line as if the player had just pressed right, then starts the move from the
        // hero's cell towards the box at (1, 0). Both contents are movable, so without
        // dream_ignore the box could leave a ghost too and Single would fail.
        g.Line.last_input_direction = new Vector3(1, 0, 0);
        g.Line.movement_blocked_this_frame = false;
        g.Line.MoveInit(g[0, 0], new Vector3(1, 0, 0), true);
        var ghosts = g.Area.scenery!.Children.Where(t => t.Name == DreamEffect.GhostName).ToArray();
        var ghost = Assert.Single(ghosts); // the hero's, none for the ignored box
        var sprite = ghost.SceneObject.GetComponent<SpriteRenderer>()!;
        // One sorting step below the hero draws the ghost behind her, and it stays at the cell she
        // sets out from.
        Assert.Equal(g.Hero!.rendererContenido!.SortingOrder - 1, sprite.SortingOrder);
        Assert.Equal(new Vector3(0, 0, 0), ghost.Position);
        Assert.Equal(0.5f, ghost.SceneObject.GetComponent<FadeDestroy>()!.duration);
        // Half of the ghost's 0.5 s life: it has grown a little and is partly transparent. At 0.55
        // s it must be gone.
        Seconds(0.25f);
        Assert.InRange(ghost.LocalScale.X, 1.02f, 1.11f);
        Assert.InRange(sprite.Color.A, 0.05f, 0.95f);
        Seconds(0.3f);
        Assert.False(ghost.IsAlive());

        dreamObj.SetActive(false);
        Assert.Equal(1f, volume.BloomThreshold);
        Assert.Null(g.Line.dream_effect_on);
    }

    /// <summary>
    /// With duration 0 the target is written inside Execute. With duration 1 the light still reads
    /// 1 right after the call, lies between 0.35 and 0.95 at half a second, and has reached 0.3 by
    /// 1.1 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(1f, 0.3f)]
    public void Darkening_the_main_light_is_at_once_without_a_duration(float duration, float target)
    {
        var light = MainLight();
        TestGrid.Build("H");
        var dark = new SceneObject("dusk").AddComponent<GetDarker>();
        (dark.target_value, dark.duration) = (target, duration);
        dark.Execute();
        if (duration == 0f) Assert.Equal(target, light.Intensity);
        else Assert.Equal(1f, light.Intensity);
        Seconds(0.5f);
        if (duration == 0f) Assert.Equal(target, light.Intensity);
        else Assert.InRange(light.Intensity, target + 0.05f, 0.95f); // on its way
        Seconds(0.6f);
        Assert.Equal(target, light.Intensity, 4);
    }

    /// <summary>
    /// With bloom on, the intensity goes from 0.5 to 2, and the reset leaves 1, not the former 0.5.
    /// With bloom off, it reads 0.5 throughout.
    /// </summary>
    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, 0.5f)] // no bloom on the volume: nothing to overwrite
    public void Level_scripts_overwrite_the_light_and_the_bloom_and_put_them_back(bool bloom, float afterSet)
    {
        var light = MainLight();
        var volume = Volume(bloom);
        TestGrid.Build("H");
        var o = new SceneObject("overwrite");
        var lightSet = o.AddComponent<OverwriteGlobalLight>();
        lightSet.intensity = 0.4f;
        lightSet.Enable();
        Assert.Equal(0.4f, light.Intensity);
        lightSet.ResetValue();
        Assert.Equal(1f, light.Intensity);

        // The intensity is assigned after AddComponent has returned, so the script has to write it
        // during the following frame to pass on the 2.
        o.AddComponent<OverwriteBloom>().intensity = 2f;
        Frame();
        Assert.Equal(afterSet, volume.BloomIntensity);
        o.GetComponent<OverwriteBloom>()!.ResetValue();
        Assert.Equal(bloom ? 1f : 0.5f, volume.BloomIntensity);
    }

    [Fact]
    public void A_screen_pass_needs_a_material_and_the_reflection_camera_keeps_twice_the_zoom()
    {
        var cam = MainCamera(4f);
        TestGrid.Build("H");
        var pass = cam.SceneObject.AddComponent<ScreenMaterial>();
        // Without a material nothing is attached to the camera, although the component is there.
        Assert.False(pass.Attached);
        Assert.Null(pass.commandBuffer);
        pass.effectMaterial = MaterialRegistry.Get(GameMaterials.Tiles);
        pass.RenderOrder = ScreenMaterial.CameraEvent.AfterEverything;
        pass.Refresh();
        Assert.True(pass.Attached);
        Assert.Equal(ScreenMaterial.CameraEvent.AfterEverything, pass.tempCE);
        Assert.Equal(ScreenPassStage.AfterEverything, Assert.Single(cam.ScreenPasses).Stage);
        pass.RenderOrder = ScreenMaterial.CameraEvent.AfterForwardOpaque;
        // Refresh has to replace the pass at its new stage: a second entry beside the old one
        // would make Single fail.
        pass.Refresh();
        Assert.Equal(ScreenPassStage.AfterOpaque, Assert.Single(cam.ScreenPasses).Stage);
        pass.Enabled = false;
        Assert.False(pass.Attached);
        Assert.Empty(cam.ScreenPasses);

        var mirror = new SceneObject("mirror camera");
        mirror.AddComponent<Camera>();
        var plane = new SceneObject("water plane");
        var scaler = mirror.AddComponent<ReflectionScaler>();
        (scaler.otherCamera, scaler.refPlane) = (cam, plane.Transform);
        // With the rig's brain off, the main camera keeps the size 4 that the numbers below are
        // built on.
        cam.SceneObject.GetComponent<Engine.CameraRig.CameraBrain>()!.Enabled = false;
        Frames(2);
        Assert.Equal(8f, mirror.GetComponent<Camera>()!.OrthographicSize);
        // Size 4 gives the mirror 8 and the plane a height of 8. The width of 16 is twice that
        // height, not the 14.2 or so that the main camera's 16:9 aspect would give.
        Assert.Equal(new Vector3(16, 8, 1), plane.Transform.LocalScale);
        Assert.Equal(8f, scaler.last_ortho_value);

        // the edge outline joins the camera as its last pass, with the values its material draws by
        var edges = cam.SceneObject.AddComponent<Postprocess>();
        Assert.Empty(cam.ScreenPasses);
        edges.PostprocessMaterial = new Material(ShaderLooks.ScreenEdges);
        edges.lumThreshold = 0.35f;
        // The pass joins during a frame, once a material is set, and the threshold of 0.35 is then
        // read from the material, not from the component.
        Frame();
        var edgePass = Assert.Single(cam.ScreenPasses);
        Assert.Equal((ScreenPassStage.AfterEverything, 0.35f), (edgePass.Stage, edgePass.Material.GetFloat(ShaderLooks.EdgeThreshold)));
        edges.Enabled = false;
        Assert.Empty(cam.ScreenPasses);

    }
}
