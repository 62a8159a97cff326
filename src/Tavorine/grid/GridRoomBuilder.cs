using System.Text.Json;
using Engine.Core;
using Engine.Scenes;

using Tavorine.Contents;
using Tavorine.Persistence;

namespace Tavorine.Grid;

/// <summary>
/// Builds the cells of a room block of kind "grid". Each character of the rows is a cell; its legend entry is an
/// object: "tiles" (a tile set, "data/tiles/grass"), "content" (a template placed on the cell), "slot" (field
/// values of the cell's <see cref="Slot"/>), "components" (more components on the cell, [{type, fields}]) and
/// "content_fields" (field values of the content's components, by type). Cells get the ids "room(c,r)", contents
/// "room(c,r)#2" and their template's name. Contents are made after every cell of the room, beside them under the
/// room's parent, and take their cells when the game places the scene.
/// </summary>
public sealed class GridRoomBuilder : IRoomBuilder
{
    private static readonly string[] LegendKeys = { "tiles", "content", "slot", "components", "content_fields" };

    /// <summary>"saved": false leaves the room's cells and contents out of the scene's saved record.</summary>
    public IReadOnlyCollection<string> ExtraKeys { get; } = new[] { "saved" };

    public void Build(RoomContext room)
    {
        foreach (var _ in BuildSteps(room)) { }
    }

    /// <summary>Cells first, then contents (each two cells' work), a cell or content a yield; the set-up pass follows in slices of the cells.</summary>
    public IEnumerable<int> BuildSteps(RoomContext room)
    {
        bool saved = !(room.Data.TryGetProperty("saved", out var s) && s.ValueKind == JsonValueKind.False);
        var cells = new List<Slot>(room.Cells.Count);
        var legendSets = new Dictionary<Slot, TileObject>();
        var contents = new List<(RoomCell Cell, JsonElement Legend)>();

        foreach (var cell in room.Cells)
        {
            var legend = cell.Legend;
            if (legend.ValueKind != JsonValueKind.Object)
                throw room.Error(cell, $"legend '{cell.Symbol}' of a grid room must be an object with {string.Join(", ", LegendKeys)}");
            foreach (var p in legend.EnumerateObject())
                if (Array.IndexOf(LegendKeys, p.Name) < 0)
                    throw room.Error(cell, $"legend '{cell.Symbol}': unknown key '{p.Name}' (expected {string.Join(", ", LegendKeys)})");

            var obj = room.CreateObject(cell.Id, cell.LocalPosition);
            var slot = CellFactory.Fill(obj);
            if (saved) Saved<SlotSaver>(obj, cell.Id);
            cells.Add(slot);

            if (legend.TryGetProperty("tiles", out var tiles) && tiles.ValueKind != JsonValueKind.Null)
                legendSets[slot] = LoadTileSet(room, cell, tiles);
            if (legend.TryGetProperty("slot", out var slotFields)) room.BindFieldsLater(slot, slotFields, cell.Id);
            if (legend.TryGetProperty("components", out var comps)) AddComponents(room, cell, obj, comps);
            if (legend.TryGetProperty("content", out var content) && content.ValueKind != JsonValueKind.Null) contents.Add((cell, legend));
            yield return 1;
        }

        foreach (var (cell, legend) in contents)
        {
            var content = legend.GetProperty("content");
            if (content.ValueKind != JsonValueKind.String)
                throw room.Error(cell, $"legend '{cell.Symbol}': 'content' must be a template path");
            var id = cell.Id + "#2";
            var copy = room.Instantiate(content.GetString()!, cell.LocalPosition, id);
            // the id places it; the template's own name tells what it is (logs, the grid dump)
            copy.Name = Templates.Load(content.GetString()!).Name;
            // the hero's place is kept in the slot's general record, not with the scene's contents
            if (saved && copy.GetComponent<Contenido>() is { } c && c.contenido_tag != Contenido.HeroTag) Saved<ContenidoSaver>(copy, id);
            if (legend.TryGetProperty("content_fields", out var fields)) BindContentFields(room, cell, copy, id, fields);
            // a content's copy (four objects and their fields) costs about two cells' work: a step of them stays as short
            yield return 2;
        }

        // after every binding of the file, in slices a spread load can share out; one warning per unlisted tile set
        var unregistered = new HashSet<TileObject>();
        for (int start = 0; start < cells.Count; start += SetupSlice)
        {
            var slice = cells.GetRange(start, Math.Min(SetupSlice, cells.Count - start));
            room.Later(() => GridSetup.SetupCells(slice, legendSets, unregistered), slice.Count);
        }
    }

    private const int SetupSlice = 256;

    /// <summary>Cells and contents of a room keep their state in the scene's record under their room id.</summary>
    private static void Saved<T>(SceneObject obj, string id) where T : Saveable, new()
    {
        if (obj.GetComponent<UniqueID>() is not { } uid) uid = obj.AddComponent<UniqueID>();
        if (string.IsNullOrEmpty(uid.uniqueId)) uid.uniqueId = id;
        if (obj.GetComponent<T>() == null) obj.AddComponent<T>();
    }

    private static TileObject LoadTileSet(RoomContext room, RoomCell cell, JsonElement tiles)
    {
        if (tiles.ValueKind != JsonValueKind.String)
            throw room.Error(cell, $"legend '{cell.Symbol}': 'tiles' must be a tile-set path such as \"data/tiles/grass\"");
        var path = tiles.GetString()!;
        if (path.StartsWith("asset:", StringComparison.Ordinal)) path = path["asset:".Length..];
        try { return Assets.Load<TileObject>(path); }
        catch (Exception ex) when (ex is ArgumentException or InvalidCastException or ContentException or IOException)
        {
            throw room.Error(cell, $"legend '{cell.Symbol}': tile set '{path}': {ex.Message}");
        }
    }

    private static void AddComponents(RoomContext room, RoomCell cell, SceneObject obj, JsonElement comps)
    {
        if (comps.ValueKind != JsonValueKind.Array)
            throw room.Error(cell, $"legend '{cell.Symbol}': 'components' must be an array of {{\"type\", \"fields\"}}");
        foreach (var c in comps.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !c.TryGetProperty("type", out var typeJson) || typeJson.ValueKind != JsonValueKind.String)
                throw room.Error(cell, $"legend '{cell.Symbol}': each component needs a \"type\"");
            foreach (var p in c.EnumerateObject())
                if (p.Name is not ("type" or "fields"))
                    throw room.Error(cell, $"legend '{cell.Symbol}': component key '{p.Name}' (expected type, fields)");
            Type type;
            try { type = TypeRegistry.ResolveComponent(typeJson.GetString()!); }
            catch (ArgumentException ex) { throw room.Error(cell, $"legend '{cell.Symbol}': {ex.Message}"); }
            var component = obj.AddComponent(type);
            if (c.TryGetProperty("fields", out var fields)) room.BindFieldsLater(component, fields, cell.Id);
        }
    }

    private static void BindContentFields(RoomContext room, RoomCell cell, SceneObject copy, string id, JsonElement fields)
    {
        if (fields.ValueKind != JsonValueKind.Object)
            throw room.Error(cell, $"legend '{cell.Symbol}': 'content_fields' must map component types to their fields");
        foreach (var p in fields.EnumerateObject())
        {
            Type type;
            try { type = TypeRegistry.ResolveComponent(p.Name); }
            catch (ArgumentException ex) { throw room.Error(cell, $"legend '{cell.Symbol}': {ex.Message}"); }
            var component = copy.GetComponent(type)
                ?? throw room.Error(cell, $"legend '{cell.Symbol}': the content has no {type.Name} component");
            room.BindFieldsLater((Component)component, p.Value, id);
        }
    }
}
