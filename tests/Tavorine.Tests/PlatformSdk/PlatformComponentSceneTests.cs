/*
 * Loads a small scene from JSON and checks that the platform components get their fields and act
 * on them. ContentCopy supplies the scene file, SceneFlow loads it, and after two frames the
 * objects are looked up by id. The enablers are judged by whether their own object is still
 * active.
 */
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tavorine.Platform;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.PlatformSdk;

public class PlatformComponentSceneTests : GridTest
{
    [Fact]
    public void A_scene_binds_the_platform_components_and_the_enablers_switch_their_objects_off()
    {
        using var content = new ContentCopy("scenes/p.json");
        content.Write("scenes/p.json", """
            { "objects": [
                { "id": "pause", "components": [
                    { "type": "UIRect" }, { "type": "UIImage" }, { "type": "UIButton" },
                    { "type": "TouchPauseButton", "fields": {
                        "PauseTouchButton": "@pause:UIButton", "PauseImage": "@pause:UIImage", "PauseImageColor": [1, 0.5, 0, 1] } } ] },
                { "id": "touch_only", "components": [
                    { "type": "TargetPlatformObjectEnabler", "fields": { "AndroidEnabled": true, "PCEnabled": false } } ] },
                { "id": "everywhere", "components": [
                    { "type": "TargetPlatformObjectEnabler", "fields": { "AndroidEnabled": true, "PCEnabled": true } } ] },
                { "id": "steam_only", "components": [ { "type": "PCBuildEnabler", "fields": { "enable_for_steam": true } } ] },
                { "id": "screen", "components": [ { "type": "ForceResolution" }, { "type": "SteamManager", "fields": { "is_demo": true } } ] } ] }
            """);
        var op = SceneFlow.LoadAdditive("scenes/p");
        // The load is checked only after frames have run; Scene is used once Error is known to be
        // null.
        Frames(2);
        Assert.Null(op.Error);

        var pause = op.Scene.FindById("pause")!;
        var button = pause.GetComponent<TouchPauseButton>()!;
        Assert.Same(pause.GetComponent<UIButton>(), button.PauseTouchButton);
        Assert.Same(pause.GetComponent<UIImage>(), button.PauseImage);
        Assert.Equal(new Color(1, 0.5f, 0, 1), button.ImageColor);

        // The test runs as PC, so PCEnabled decides: false switches the object off although
        // AndroidEnabled is true.
        Assert.False(op.Scene.FindById("touch_only")!.ActiveSelf);
        Assert.True(op.Scene.FindById("everywhere")!.ActiveSelf);
        Assert.False(op.Scene.FindById("steam_only")!.ActiveSelf);
        Assert.True(op.Scene.FindById("screen")!.GetComponent<SteamManager>()!.is_demo);
    }
}
