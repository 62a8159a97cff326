using System.Text.Json;
using Engine.Rendering;
using Engine.Scenes;

namespace Tavorine.Desktop;

/// <summary>
/// Rooms of kind "sprites": each legend entry names sprites instead of templates ("s": "tile-stone",
/// "B": ["tile-stone", "crate"]). Every sprite of a cell becomes an object with a sprite renderer; the n-th
/// sprite of an entry sorts at order 10 n, so floors stay under what stands on them. It lays out a room to look
/// at before the game's own cell builder exists.
/// </summary>
public sealed class SpriteRoomBuilder : IRoomBuilder
{
    public const string Kind = "sprites";
    public const int OrderStep = 10;

    public static void Register() => RoomBuilders.Register(Kind, new SpriteRoomBuilder());

    public void Build(RoomContext room)
    {
        foreach (var cell in room.Cells)
        {
            var sprites = SpritesOf(room, cell);
            for (int i = 0; i < sprites.Count; i++)
            {
                if (!SpriteRegistry.TryGet(sprites[i], out var sprite))
                    throw room.Error(cell, $"legend '{cell.Symbol}': no sprite named '{sprites[i]}'");
                var id = i == 0 ? cell.Id : $"{cell.Id}#{i + 1}";
                var obj = room.CreateObject(id, cell.LocalPosition);
                var r = obj.AddComponent<SpriteRenderer>();
                r.Sprite = sprite;
                r.SortingOrder = i * OrderStep;
            }
        }
    }

    private static IReadOnlyList<string> SpritesOf(RoomContext room, RoomCell cell)
    {
        var v = cell.Legend;
        if (v.ValueKind == JsonValueKind.String) return new[] { v.GetString()! };
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() > 0 && v.EnumerateArray().All(e => e.ValueKind == JsonValueKind.String))
            return v.EnumerateArray().Select(e => e.GetString()!).ToArray();
        throw room.Error(cell, $"legend '{cell.Symbol}' must be a sprite name or a list of them");
    }
}
