using Engine.Core;
using Engine.Scenes;
using Tavorine.Tests.Fixtures;

namespace Tavorine.Tests.Level;

/// <summary>The load checks over a room of many cells read only the components of their kinds: once warm, next to nothing allocated.</summary>
public class SceneCheckCostTests : GridTest
{
    private const string Scene = "scenes/wide_room.json";

    private static string Room(int size)
    {
        var rows = Enumerable.Range(0, size).Select(r => "\"" + new string(Enumerable.Range(0, size).Select(c => (c + r) % 3 == 1 ? 'B' : '.').ToArray()) + "\"");
        return "{ \"objects\": [], \"rooms\": [ { \"id\": \"r\", \"kind\": \"grid\", \"rows\": [ " + string.Join(", ", rows) + " ], \"legend\": { "
            + "\".\": { \"tiles\": \"data/tiles/grass\" }, \"B\": { \"tiles\": \"data/tiles/grass\", \"content\": \"templates/contents/box\" } } } ] }";
    }

    [Fact]
    public void Checking_a_room_of_a_thousand_cells_again_allocates_next_to_nothing()
    {
        var op = LoadSceneText(Scene, Room(32));
        Assert.Null(op.Error);

        SceneChecks.Run(Host, op.Scene);
        using var exact = AllocationCount.Exact();
        long before = AllocationCount.Now;
        SceneChecks.Run(Host, op.Scene);
        long bytes = AllocationCount.Now - before;

        // a walk of the room's objects per check would take tens of kilobytes each
        Assert.True(bytes < 2048, $"{bytes} bytes for the checks of a room of 1,024 cells");
    }
}
