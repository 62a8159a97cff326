/*
 * Compares the memory allocated by a room full of running props with that of the same room before
 * they were added. SteadyBytes takes both readings over 60 frames, and the input object exists
 * before the first, so its cost is part of the baseline. The props are started in between and must
 * still be at work after the second reading.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Tavorine.Level.Props;
using Tavorine.Shell.Input;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

public class PondFrameCostTests : MoveTest
{
    private long SteadyBytes(int frames)
    {
        // Thirty frames run uncounted first, so what the props allocate once while starting up
        // stays out of the figure.
        Frames(30);
        using var exact = AllocationCount.Exact();
        long before = AllocationCount.Now;
        Frames(frames);
        return AllocationCount.Now - before;
    }

    [Fact]
    public void Frames_with_the_ponds_per_frame_props_running_allocate_nothing_more_than_an_empty_room()
    {
        var g = Room("H...", "....", "....");
        new SceneObject("Input").AddComponent<MyPlayerInput>();
        long baseline = SteadyBytes(60);

        var door = new SceneObject("door") { Transform = { Position = new Vector3(3, 0, 0) } }.AddComponent<PivotDoor>();
        var scarf = new SceneObject("scarf").AddComponent<PullScarf>();
        scarf.StartScarf();
        var floor = new SceneObject("floor");
        // The floor stays inactive until the grid's size and the fading speed are set, so it never
        // runs with other values.
        floor.SetActive(false);
        var grid = floor.AddComponent<QuadGrid>();
        grid.columns = grid.rows = 3;
        var paint = floor.AddComponent<VertexColoring>();
        paint.speed = 0.01f; // still fading through the measured frames
        floor.SetActive(true);
        var flowerObject = new SceneObject("flower");
        var visual = new SceneObject("visual");
        visual.Transform.SetParent(flowerObject.Transform, keepWorld: false);
        var flower = flowerObject.AddComponent<FloatingFlower>();
        var target = new SceneObject("target").Transform;
        var rider = new SceneObject("rider").AddComponent<MoveToConstantCheck>();
        rider.target = target;
        rider.area_to_check = g.Area;
        var copy = new SceneObject("copy");
        copy.AddComponent<SpriteRenderer>();
        var tp = copy.AddComponent<TransformPosition>();
        tp.transform_yorna = true;
        tp.new_center = target;
        tp.fade_movement = true;
        Frame();
        paint.CheckVertex();
        flower.Interact();

        long bytes = SteadyBytes(60);
        // Without this check the test could pass on props that had already stopped and so had
        // nothing to allocate.
        Assert.True(flower.is_floating && scarf.active && paint.vertex_to_update_list.Count > 0);
        Assert.True(bytes <= baseline, $"{bytes} bytes in 60 frames against {baseline} in an empty room");
        flower.Release(true);
    }
}
