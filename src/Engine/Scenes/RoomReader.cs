using System.Numerics;
using System.Text.Json;
using Engine.Core;

namespace Engine.Scenes;

/// <summary>
/// Reads a room block: ASCII rows and a legend. The character at row r, column c sits at origin + (c, -r, 0)
/// under the parent (row 0 on top); a space is nothing; a character missing from the legend is an error.
/// The block is checked and read before the first step's objects are made.
/// </summary>
internal static class RoomReader
{
    private static readonly string[] CommonKeys = { "id", "kind", "parent", "origin", "rows", "legend" };

    /// <summary>Reads and builds the room in the builder's steps; each yields the cells it did.</summary>
    public static IEnumerable<int> ReadSteps(ObjectReader reader, JsonElement room, int index)
    {
        var ctx = reader.Context;
        if (room.ValueKind != JsonValueKind.Object) throw ctx.Error($"rooms[{index}]: expected an object, got {FieldBinder.Describe(room)}");
        if (!room.TryGetProperty("id", out var idJson) || idJson.ValueKind != JsonValueKind.String || idJson.GetString()!.Length == 0)
            throw ctx.Error($"rooms[{index}]: a room needs an \"id\"");
        var id = idJson.GetString()!;
        var where = $"room '{id}'";

        string? kind = null;
        if (room.TryGetProperty("kind", out var kindJson) && kindJson.ValueKind != JsonValueKind.Null)
        {
            if (kindJson.ValueKind != JsonValueKind.String) throw ctx.Error($"{where}: 'kind' must be a string");
            kind = kindJson.GetString();
        }
        var builder = RoomBuilders.Find(kind) ?? throw ctx.Error($"{where}: unknown room kind '{kind}'");
        reader.CheckKeys(room, CommonKeys.Concat(builder.ExtraKeys).ToArray(), where);

        Transform? parent = null;
        if (room.TryGetProperty("parent", out var parentJson) && parentJson.ValueKind != JsonValueKind.Null)
        {
            var text = parentJson.ValueKind == JsonValueKind.String ? parentJson.GetString()! : "";
            if (!text.StartsWith('@') || text.Contains(':')) throw ctx.Error($"{where}: 'parent' must be \"@id\", got {FieldBinder.Describe(parentJson)}");
            if (!ctx.Ids.TryGetValue(text[1..], out var p)) throw ctx.Error($"{where}: unknown parent object '{text}'");
            parent = p.Transform;
        }

        var origin = Vector3.Zero;
        if (room.TryGetProperty("origin", out var originJson))
            origin = (Vector3)FieldBinder.ReadValue(originJson, typeof(Vector3), null, new BindCtx(ctx, $"{ctx.File}: {where}"), "origin")!;

        if (!room.TryGetProperty("rows", out var rowsJson) || rowsJson.ValueKind != JsonValueKind.Array
            || rowsJson.EnumerateArray().Any(r => r.ValueKind != JsonValueKind.String))
            throw ctx.Error($"{where}: 'rows' must be an array of strings");
        var rows = rowsJson.EnumerateArray().Select(r => r.GetString()!).ToArray();
        // a short row would shift every cell below it sideways without a word; spaces mark the missing cells
        for (int r = 1; r < rows.Length; r++)
            if (rows[r].Length != rows[0].Length)
                throw ctx.Error($"{where}, row {r}: \"{rows[r]}\" is {rows[r].Length} characters wide, row 0 is {rows[0].Length}; pad the rows with spaces to one width");

        if (!room.TryGetProperty("legend", out var legendJson) || legendJson.ValueKind != JsonValueKind.Object)
            throw ctx.Error($"{where}: 'legend' must be an object mapping characters to templates");
        var legend = new Dictionary<char, JsonElement>();
        foreach (var p in legendJson.EnumerateObject())
        {
            if (p.Name.Length != 1 || p.Name[0] == ' ') throw ctx.Error($"{where}: legend key '{p.Name}' must be one character other than a space");
            if (!legend.TryAdd(p.Name[0], p.Value)) throw ctx.Error($"{where}: legend key '{p.Name}' given twice");
        }

        var cells = new List<RoomCell>();
        for (int r = 0; r < rows.Length; r++)
        {
            var row = rows[r];
            for (int c = 0; c < row.Length; c++)
            {
                char ch = row[c];
                if (ch == ' ') continue;
                if (!legend.TryGetValue(ch, out var entry))
                    throw ctx.Error($"{where}, row {r}, column {c}: unknown character '{ch}' (not in the legend) in \"{row}\"");
                cells.Add(new RoomCell(ch, r, c, origin + new Vector3(c, -r, 0), $"{id}({c},{r})", entry));
            }
        }

        var context = new RoomContext(reader, id, kind, parent, origin, rows, cells, room);
        foreach (var n in builder.BuildSteps(context)) yield return n;
    }
}
