/*
 * Writes a scene and a noise profile as JSON into temporary content, loads the scene additively
 * and checks that the rig it describes frames its group and shakes. The JSON ties the parts
 * together by reference: the virtual camera follows the group, the group's members point at two
 * objects, and the noise takes its profile from the second file. The numbers asserted later follow
 * from those fields, so one that was not read shows up as a wrong value.
 */
using System.Numerics;
using Engine.CameraRig;
using Engine.Core;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tests.Scenes;

namespace Engine.Tests.CameraRig;

/// <summary>The rig is set up by level designers in scene files; every part of it must read from one.</summary>
public class CameraRigSceneTests : HostTest
{
    [Fact]
    public void A_rig_written_in_a_scene_file_loads_and_runs()
    {
        using var content = new TempContent("scenes/rig.json")
            .Write("data/shake.json", """
                { "type": "NoiseProfile", "fields": { "Waves": [ { "Frequency": 3, "AmplitudeX": 0.5, "AmplitudeY": 0.25 } ] } }
                """)
            .Write("scenes/rig.json", """
                { "objects": [
                  { "id": "cam", "name": "Main Camera", "tag": "MainCamera", "transform": { "position": [0, 0, -10] },
                    "components": [ { "type": "Camera" },
                                    { "type": "CameraBrain", "fields": { "BlendDuration": 0.5, "BlendEase": "Linear" } },
                                    { "type": "CameraShake" } ] },
                  { "id": "hero", "name": "Hero", "transform": { "position": [4, 0] } },
                  { "id": "npc", "name": "Npc", "transform": { "position": [10, 0] } },
                  { "id": "group", "name": "Group",
                    "components": [ { "type": "TargetGroup", "fields": { "Members": [
                        { "Target": "@hero", "Weight": 1, "Radius": 1 }, { "Target": "@npc", "Weight": 2, "Radius": 1 } ] } } ] },
                  { "id": "vcam", "name": "Default Cam", "transform": { "position": [0, 0, -10] },
                    "components": [ { "type": "VirtualCamera", "fields": { "Priority": 10, "Follow": "@group", "OrthographicSize": 3,
                                                                           "Damping": [0, 0], "ScreenOffset": [0, 0] } },
                                    { "type": "GroupFraming", "fields": { "Padding": 1, "MinSize": 2, "MaxSize": 20 } },
                                    { "type": "CameraNoise", "fields": { "AmplitudeGain": 0, "Profile": "asset:data/shake" } } ] }
                ] }
                """);
        // The finally block restores the default content root even when an assertion fails, so
        // later tests do not load from this test's content.
        try
        {
            var op = SceneFlow.LoadAdditive("scenes/rig");
            Frame();
            Assert.Null(op.Error);
            var cam = Camera.Main!;
            // A square view makes the needed width and height equal, so the expected size does not
            // depend on the window.
            cam.AspectOverride = 1f;
            Frames(2);

            var brain = cam.GetComponent<CameraBrain>()!;
            Assert.Equal("Default Cam", brain.ActiveVirtualCamera!.Name);
            Assert.Equal(0.5f, brain.BlendDuration);
            Assert.Equal(8f, cam.Transform.Position.X, 4);  // (4 * 1 + 10 * 2) / 3
            // The npc needs only 2 + 1 + 1 = 4 and the camera's own size is 3, so the hero's 6
            // decides, inside the limits of 2 and 20.
            Assert.Equal(6f, cam.OrthographicSize, 4);       // the hero, 4 from the centre, radius 1, padding 1
            var noise = brain.ActiveVirtualCamera.GetComponent<CameraNoise>()!;
            Assert.Equal(0.5f, Assert.Single(noise.Profile!.Waves).AmplitudeX);

            // The file sets AmplitudeGain to 0, so a gain above zero after the next frame can only
            // come from this shake.
            cam.GetComponent<CameraShake>()!.Shake(1f, 1f); // reaches the live camera's noise through the brain
            Frame();
            Assert.True(noise.AmplitudeGain > 0f);
            Assert.NotEqual(8f, cam.Transform.Position.X);
        }
        finally { ContentRoot.UseDefault(); }
    }
}
