using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Scenes;
using Tavorine.Grid;
using Tavorine.Presentation;
using Tavorine.Shell.Flow;

namespace Tavorine.Tests.Flow;

/// <summary>The demo world played with the keyboard only, the way a player walks it.</summary>
public class WalkingTests : FlowTest
{
    private ScriptedInput _keys = null!;

    private void Press(Key key)
    {
        _keys.Press(key);
        Frames(2);
        RunUntil(() => !SlotLine.instance!.isBusy() && Area.active_area.IsAlive() && !Area.active_area!.currently_loading
            && !Transition.instance!.transition_running, 900);
    }

    // moves the hero one cell at a time until she stands at (x, y), horizontal steps first
    private void WalkTo(int x, int y, bool verticalFirst = false)
    {
        for (int guard = 0; guard < 40; guard++)
        {
            var p = Hero.Transform.Position;
            int dx = x - (int)MathF.Round(p.X), dy = y - (int)MathF.Round(p.Y);
            if (dx == 0 && dy == 0) return;
            bool horizontal = verticalFirst ? dy == 0 : dx != 0;
            Press(horizontal ? (dx > 0 ? Key.RightArrow : Key.LeftArrow) : (dy > 0 ? Key.UpArrow : Key.DownArrow));
        }
        Assert.Fail($"the hero did not reach ({x}, {y}); she is at {Hero.Transform.Position}");
    }

    [Fact]
    public void Arrow_keys_walk_the_hero_from_the_meadow_into_the_dunes_and_through_the_door_into_the_lake()
    {
        NewGame();
        _keys = new ScriptedInput(Host.GetSystem<InputSystem>());
        Assert.Equal("Meadow", Area.active_area!.SceneObject.Name);

        WalkTo(3, -5, verticalFirst: true); // the meadow's south door
        Press(Key.DownArrow);                // through it: the dunes
        Assert.Equal("Dunes", Area.active_area!.SceneObject.Name);
        Assert.Equal(new Vector3(3, -20, 0), Hero.Transform.Position);
        // the meadow tile she brought takes the dunes' colour
        Frames(60);
        var cell = Hero.mySlot!;
        Color.ToHsv(cell.myTile!.tile_renderer!.Color, out float h, out float s, out _);
        Color.ToHsv(cell.baseTileSet!.zone_tint * cell.baseTileSet.alpha, out float zh, out float zs, out _);
        Assert.True(Math.Abs(h - zh) < 0.02f && Math.Abs(s - zs) < 0.02f, $"the tile kept hue {h:0.00}/sat {s:0.00}, the zone's is {zh:0.00}/{zs:0.00}; tile set {cell.myTile.tileSet?.Path}");

        WalkTo(6, -23, verticalFirst: true); // the dunes' east door, into another scene
        Press(Key.RightArrow);
        RunUntil(() => Hero.SceneObject.Scene?.Path == "scenes/demo/lake.json" && !SlotLine.instance!.isBusy(), 900);

        Assert.Equal("Pier", Area.active_area!.SceneObject.Name);
        Assert.DoesNotContain("scenes/demo/valley.json", LoadedPaths());
        Assert.NotNull(Hero.mySlot);
    }
}
